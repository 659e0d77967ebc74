using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// The dialogs of the start-up road (notices, the "Update" notice, the nickname prompt) behind one
/// small surface. It draws a plain modal panel of its own: one dialog at a time, each call replacing
/// the last, opened and closed at once. What is on screen is readable (Title, Message, Buttons) for
/// whoever needs to check it.
/// </summary>
public class StartupNotices : Singleton<StartupNotices>
{
    public const string CloseButtonName = "Close";
    public static readonly Color PanelColor = Color.FromBytes(34, 38, 58);
    public static readonly Color ButtonColor = Color.FromBytes(70, 110, 190);

    private Canvas? _canvas;
    private SceneObject? _panel;
    private Label? _message;
    private InputField? _input;
    private RectTransform? _buttonRow;
    private Action<string>? _onInputEnd;
    private Action? _onClose;
    private readonly List<string> _buttons = new();

    public bool IsOpen => _panel != null && !_panel.IsDestroyRequested;
    public string Title { get; private set; } = "";
    public string Message { get; private set; } = "";
    public bool HasCloseButton { get; private set; }
    public bool HasInput => _input != null;
    public string InputTitle { get; private set; } = "";
    public int InputMin { get; private set; }
    public int InputMax { get; private set; }

    /// <summary>Texts of the bottom buttons, in order.</summary>
    public IReadOnlyList<string> Buttons => _buttons;

    /// <summary>The notices of the active scene, made when there are none.</summary>
    public static StartupNotices Get() => Instance ?? UiBuild.NewCanvas("Startup Notices", 100).SceneObject.AddComponent<StartupNotices>();

    /// <summary>A notice; with a close button when onClose is given or closeButton is set.</summary>
    public void OnNotice(string title, string message, bool closeButton = false, Action? onClose = null, Action? onOpen = null)
    {
        Build(title, message, closeButton || onClose != null, onClose);
        onOpen?.Invoke();
    }

    /// <summary>A notice without a close button that reports when it is open.</summary>
    public void RequestNotice(string title, string message, Action? onOpen) => OnNotice(title, message, false, null, onOpen);

    /// <summary>Replaces the open notice's text; with a close action, a close button runs it.</summary>
    public void OverrideNotice(string message, Action? onClose)
    {
        if (!IsOpen)
        {
            Build("", message, onClose != null, onClose);
            return;
        }
        Message = message;
        if (_message != null) _message.Text = message;
        if (onClose != null && !HasCloseButton) AddCloseButton();
        _onClose = onClose;
    }

    /// <summary>Adds a bottom button to the open dialog; its click does not close the dialog.</summary>
    public void ConfigureFlexibleButton(string text, Action onClick, bool interactable = true)
    {
        if (!IsOpen || _buttonRow == null) return;
        var b = UiBuild.Button(_buttonRow, "Button " + text, text, ButtonColor, onClick);
        b.Interactable = interactable;
        var rt = (RectTransform)b.Transform;
        int i = _buttons.Count;
        UiBuild.Place(rt, new Vector2(0.5f, 0.5f), new Vector2(i * 190 - 0, 0), new Vector2(170, 48));
        _buttons.Add(text);
    }

    /// <summary>An input dialog: its input element has a title and character bounds; typing stops at the maximum.</summary>
    public void RequestInput(string title, string message, string inputTitle, int min, int max, string defaultText, Action<string> onInputEnd, Action? onClose = null)
    {
        Build(title, message, onClose != null, onClose);
        InputTitle = inputTitle;
        InputMin = min;
        InputMax = max;
        var panel = (RectTransform)_panel!.Transform;
        var caption = UiBuild.Place(UiBuild.Child(panel, "Input Title"), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(440, 30));
        caption.SceneObject.AddComponent(new Label { Text = inputTitle, FontSize = 20, Alignment = TextAnchor.MiddleLeft, Color = Color.White, RaycastTarget = false });
        var field = UiBuild.Place(UiBuild.Child(panel, "Input"), new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(440, 46));
        field.SceneObject.AddComponent(new Image { Color = Color.FromBytes(235, 235, 240) });
        var text = UiBuild.Stretch(UiBuild.Child(field, "Text"));
        text.OffsetMin = new Vector2(10, 0);
        var label = text.SceneObject.AddComponent(new Label { FontSize = 22, Color = Color.FromBytes(20, 20, 30), Alignment = TextAnchor.MiddleLeft, RaycastTarget = false });
        _input = field.SceneObject.AddComponent(new InputField { TextComponent = label, CharacterLimit = max, Text = defaultText });
        _onInputEnd = onInputEnd;
        _input.OnSubmit.AddListener(SubmitInput);
        ConfigureFlexibleButton("OK", () => SubmitInput(_input?.Text ?? ""));
    }

    /// <summary>Finishes the input with the given text, as pressing Enter in the field does.</summary>
    public void SubmitInput(string text)
    {
        var end = _onInputEnd;
        if (end == null) return;
        if (_input != null && !_input.IsDestroyed) _input.SetTextWithoutNotify(text);
        string value = _input?.Text ?? text;
        end(value);
    }

    /// <summary>Presses the close button of the open dialog.</summary>
    public void PressClose()
    {
        if (!IsOpen || !HasCloseButton) return;
        var close = _onClose;
        if (close != null) close();
        else Close(null);
    }

    /// <summary>Presses a bottom button by its text.</summary>
    public bool PressButton(string text)
    {
        if (_buttonRow == null) return false;
        foreach (var child in _buttonRow.Children)
        {
            var b = child.SceneObject.GetComponent<Button>();
            if (b != null && child.SceneObject.Name == "Button " + text && b.Interactable)
            {
                b.OnClick.Invoke();
                return true;
            }
        }
        return false;
    }

    /// <summary>Closes the dialog from outside, then runs the continuation.</summary>
    public void ExternalClose(Action? onClosed) => Close(onClosed);

    public void Close(Action? onClosed)
    {
        DestroyPanel();
        onClosed?.Invoke();
    }

    private void Build(string title, string message, bool closeButton, Action? onClose)
    {
        DestroyPanel();
        Title = title;
        Message = message;
        _onClose = onClose;
        _canvas ??= MakeCanvas();
        var root = _canvas.RectTransform;
        var dim = UiBuild.Stretch(UiBuild.Child(root, "Dialog"));
        _panel = dim.SceneObject;
        dim.SceneObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0.55f) });
        var panel = UiBuild.Place(UiBuild.Child(dim, "Panel"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 340));
        panel.SceneObject.AddComponent(new Image { Color = PanelColor });
        var titleRt = UiBuild.Place(UiBuild.Child(panel, "Title"), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(480, 40));
        titleRt.SceneObject.AddComponent(new Label { Text = title, FontSize = 28, Bold = true, Alignment = TextAnchor.MiddleCenter, Color = Color.FromBytes(250, 214, 96), RaycastTarget = false });
        var messageRt = UiBuild.Place(UiBuild.Child(panel, "Message"), new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(500, 150));
        _message = messageRt.SceneObject.AddComponent(new Label { Text = message, FontSize = 20, Alignment = TextAnchor.UpperCenter, Color = Color.White, RaycastTarget = false });
        _buttonRow = UiBuild.Place(UiBuild.Child(panel, "Buttons"), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(520, 50));
        _buttonRow.Pivot = new Vector2(0.5f, 0);
        if (closeButton) AddCloseButton();
        ((RectTransform)_panel.Transform).SetAsLastSibling();
    }

    private void AddCloseButton()
    {
        if (_panel == null) return;
        var panel = (RectTransform)_panel.Transform.Children[0];
        var b = UiBuild.Button(panel, CloseButtonName, "X", Color.FromBytes(150, 50, 50), PressClose);
        UiBuild.Place((RectTransform)b.Transform, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(40, 40));
        HasCloseButton = true;
    }

    private Canvas MakeCanvas() => GetComponent<Canvas>() ?? throw new InvalidOperationException("The notices need a canvas on their object.");

    private void DestroyPanel()
    {
        if (_panel != null && !_panel.IsDestroyed) SceneObject.Destroy(_panel);
        _panel = null;
        _message = null;
        _input = null;
        _buttonRow = null;
        _onInputEnd = null;
        _onClose = null;
        _buttons.Clear();
        HasCloseButton = false;
        InputTitle = "";
        InputMin = InputMax = 0;
        Title = "";
        Message = "";
    }
}
