/*
 * Shows a title above a text field and reports the text when editing ends. Awake registers the
 * listener; Configure fills the field from the record and works out a height that leaves room for
 * a title of several lines. That height goes both to the layout element and to Height.
 */
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A titled text field; only the maximum length is enforced, the finish handler judges the rest.</summary>
public class FlexibleInput : BaseFlexibleElement, IFlexibleElement<FlexibleInputSettings>
{
    public Label? tittle_text;
    public InputField? inputField;
    public Action<string, FlexibleInputSettings>? onFinishInput;
    public FlexibleInputSettings? settings;

    protected override void Awake()
    {
        base.Awake();
        inputField?.OnEndEdit.AddListener(_ => OnFinish());
    }

    public void Configure(FlexibleInputSettings settings)
    {
        this.settings = settings;
        // A copy of the delegate: replacing it in the record after Configure does not change what
        // OnFinish calls.
        onFinishInput = settings.onFinishInput;
        if (tittle_text != null)
        {
            tittle_text.Text = settings.tittle;
            if (settings.MessageSettings != null) tittle_text.LineSpacing = settings.MessageSettings.Line;
        }
        if (inputField != null)
        {
            inputField.CharacterLimit = settings.maxCharacter;
            // Sets the starting text without raising the field's change event.
            inputField.SetTextWithoutNotify(settings.defaultValue);
            if (settings.contentType != InputContentType.Standard) inputField.ContentType = settings.contentType;
        }
        ShowRoot();
        SetInteractable(true);
        // A title of several lines (a label with its hint under it) gets the room of all of them above the field.
        int lines = 1 + (settings.tittle ?? "").Count(c => c == '\n');
        // A title with two line breaks counts as three lines and gets 3 × 16 = 48.
        float titleHeight = TitleLineHeight * lines;
        if (tittle_text != null) tittle_text.RectTransform.SizeDelta = new System.Numerics.Vector2(tittle_text.RectTransform.SizeDelta.X, titleHeight);
        // One title line needs 16 + 20 + 2 = 38, which already exceeds the default setting of 36;
        // two lines need 54. A larger settings.Height wins.
        _height = Math.Max(settings.Height, titleHeight + FieldHeight + 2);
        var layout = SceneObject.GetComponent<LayoutElement>();
        if (layout != null) layout.MinHeight = _height;
        settings.Component = this;
    }

    public void SetInteractable(bool arg)
    {
        if (inputField != null) inputField.Interactable = arg;
    }

    public void OnFinish()
    {
        if (settings != null && inputField != null) onFinishInput?.Invoke(inputField.Text, settings);
    }

    /// <summary>
    /// These match the title and field heights that FlexibleTemplates.BuildInput uses, so change
    /// them together.
    /// </summary>
    public const float TitleLineHeight = 16, FieldHeight = 20;
    private float _height;

    /// <summary>
    /// The record's height is read again here, so raising it after Configure counts; lowering it
    /// does not go below the computed height.
    /// </summary>
    public override float Height() => settings == null ? base.Height() : Math.Max(settings.Height, _height);
}
