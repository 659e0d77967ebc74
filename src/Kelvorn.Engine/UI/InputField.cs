using System.Text;
using Kelvorn.Engine.Input;

namespace Kelvorn.Engine.UI;

/// <summary>
/// An editable line of text: a character limit, a content type that filters what is typed (and what is
/// set), a caret moved by the arrow, Home and End keys, submit on Enter and end-edit when focus leaves.
/// Shows its text through a label (asterisks for passwords) and a placeholder while empty.
/// </summary>
public sealed class InputField : Selectable, IFocusHandler, IPointerClickHandler
{
    private string _text = "";
    private int _characterLimit;
    private InputContentType _contentType;
    private int _caret;
    private bool _focused;
    private readonly StringBuilder _edit = new();

    /// <summary>The label showing the text.</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            // What the player types is shown as typed.
            if (value != null) value.Filtered = false;
        }
    }

    private Label? _textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public char AsteriskChar { get; set; } = '*';

    public bool ReadOnly { get; set; }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, false); }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set { _contentType = value; SetText(_text, false); }
    }

    public string Text { get => _text; set => SetText(value, true); }

    public int CaretPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); } }

    public bool IsFocused => _focused;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text when editing ends (Enter, Escape or focus leaving).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Takes keyboard focus.</summary>
    public void ActivateInputField() => UiSystem.Of(Host).Events.SetFocus(this);

    /// <summary>Gives keyboard focus away (raising end-edit).</summary>
    public void DeactivateInputField()
    {
        var events = UiSystem.Of(Host).Events;
        if (ReferenceEquals(events.Focused, this)) events.SetFocus(null);
    }

    /// <summary>Whether the caret shows this frame (it blinks twice a second while focused).</summary>
    public bool CaretVisible => _focused && ((int)(Host.Time.RealtimeSinceStartup * 2) & 1) == 0;

    private void SetText(string? value, bool notify)
    {
        _edit.Clear();
        foreach (var ch in value ?? "")
        {
            if (_characterLimit > 0 && _edit.Length >= _characterLimit) break;
            if (Accepts(ch, _edit.Length, _edit)) _edit.Append(ch);
        }
        string next = _edit.ToString();
        bool changed = next != _text;
        _text = next;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Show();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Whether the content type lets the character in at a position.</summary>
    private bool Accepts(char ch, int position, StringBuilder current)
    {
        if (char.IsControl(ch)) return false;
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(ch)) return !(position == 0 && current.Length > 0 && current[0] == '-');
                return ch == '-' && position == 0 && (current.Length == 0 || current[0] != '-');
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch);
            default:
                return true;
        }
    }

    private void Show()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            TextComponent.RichText = false;
            TextComponent.Text = _contentType == InputContentType.Password ? new string(AsteriskChar, _text.Length) : _text;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0;
    }

    protected internal override void Start() => Show();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable() && !ReferenceEquals(UiSystem.Of(Host).Events.Focused, this)) ActivateInputField();
    }

    public void OnFocus()
    {
        if (!IsInteractable()) { UiSystem.Of(Host).Events.SetFocus(null); return; }
        _focused = true;
        _caret = _text.Length;
        UiSystem.Of(Host).Keyboard.Open(_text, _contentType);
    }

    public void OnBlur()
    {
        if (!_focused) return;
        _focused = false;
        UiSystem.Of(Host).Keyboard.Close();
        OnEndEdit.Invoke(_text);
    }

    public void OnKeyboard(string text, IReadOnlyList<Key> keysDown)
    {
        if (!_focused) return;
        bool changed = false;
        if (!ReadOnly)
            foreach (var ch in text)
                changed |= Insert(ch);
        for (int i = 0; i < keysDown.Count; i++)
        {
            switch (keysDown[i])
            {
                case Key.Backspace when !ReadOnly && _caret > 0:
                    _text = _text.Remove(_caret - 1, 1); _caret--; changed = true; break;
                case Key.Delete when !ReadOnly && _caret < _text.Length:
                    _text = _text.Remove(_caret, 1); changed = true; break;
                case Key.Left: _caret = Math.Max(0, _caret - 1); break;
                case Key.Right: _caret = Math.Min(_text.Length, _caret + 1); break;
                case Key.Home: _caret = 0; break;
                case Key.End: _caret = _text.Length; break;
                case Key.Enter:
                    if (changed) { Show(); OnValueChanged.Invoke(_text); changed = false; }
                    OnSubmit.Invoke(_text);
                    DeactivateInputField();
                    return;
                case Key.Escape:
                    if (changed) { Show(); OnValueChanged.Invoke(_text); changed = false; }
                    DeactivateInputField();
                    return;
            }
        }
        if (changed)
        {
            Show();
            OnValueChanged.Invoke(_text);
        }
    }

    private bool Insert(char ch)
    {
        if (ch == '\n' || ch == '\r') return false;
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return false;
        _edit.Clear();
        _edit.Append(_text);
        if (!Accepts(ch, _caret, _edit)) return false;
        _text = _text.Insert(_caret, ch.ToString());
        _caret++;
        return true;
    }
}
