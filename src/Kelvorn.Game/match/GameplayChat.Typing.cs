using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Net.Chat;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

// Typing a line: the chat field stands for the on-screen keyboard. Focusing it opens the keyboard with the
// panel's result handler; Enter or the send button confirms the text, and the keyboard hands it on.
public partial class GameplayChat
{
    public const string SendCaption = "Send";

    /// <summary>The line being typed, and the button that sends it.</summary>
    public InputField? inputField;
    public Button? sendButton;

    /// <summary>True while the keyboard's chat input is open.</summary>
    public bool IsChatOpened => Keyboard?.IsChatOpened ?? false;

    private AndroidKeyboard? Keyboard => Host.Scenes.FindFirstActive<AndroidKeyboard>();

    /// <summary>The HUD's way into the chat: the button sound, then the keyboard with this panel's result handler.</summary>
    public void Open()
    {
        SoundManager.Instance?.PlayButtonSound();
        if (inputField != null && !inputField.IsFocused) inputField.ActivateInputField();
        OpenKeyboard();
    }

    private void OpenKeyboard()
    {
        if (Keyboard is { } keyboard) keyboard.OpenKeyboard(OnFinish);
    }

    // The chat line is the HUD's chat button here: the click that focuses it opens the chat.
    private void WatchField()
    {
        if (inputField is { IsFocused: true } && !IsChatOpened) Open();
    }

    /// <summary>Confirms the typed text (Enter or the send button): the keyboard passes it to <see cref="OnFinish"/>.</summary>
    public void Confirm(string text)
    {
        inputField?.SetTextWithoutNotify("");
        if (Keyboard is { IsChatOpened: true } keyboard && keyboard.keyboard != null) keyboard.keyboard.Done(text);
        else OnFinish(text);
    }

    private static void BuildTyping(GameplayChat chat, RectTransform panel)
    {
        var field = UiBuild.At(UiBuild.Node("Chat line", panel), Vector2.Zero, new Vector2(318, 24), new Vector2(8, 6));
        var background = UiBuild.Panel(field, Color.White);
        KelvornTheme.Skin(background, KelvornTheme.Shared.Field);
        var text = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Text", field)), "", 14, TextAnchor.MiddleLeft);
        var hint = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Placeholder", field)), "", 14, TextAnchor.MiddleLeft);
        hint.Color = new Color(1, 1, 1, 0.4f);
        chat.inputField = field.SceneObject.AddComponent(new InputField { TextComponent = text, Placeholder = hint, TargetGraphic = background, CharacterLimit = MaxLength });
        chat.inputField.OnSubmit.AddListener(chat.Confirm);

        var send = UiBuild.At(UiBuild.Node("Send", panel), Vector2.Zero, new Vector2(62, 24), new Vector2(330, 6));
        var (button, image, _) = UiBuild.Button(send, SendCaption, 14, UiBuild.ButtonColor);
        KelvornTheme.Skin(image, KelvornTheme.Shared.Button);
        button.OnClick.AddListener(() => chat.Confirm(chat.inputField?.Text ?? ""));
        chat.sendButton = button;
    }
}
