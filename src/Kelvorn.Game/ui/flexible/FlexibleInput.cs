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
        onFinishInput = settings.onFinishInput;
        if (tittle_text != null)
        {
            tittle_text.Text = settings.tittle;
            if (settings.MessageSettings != null) tittle_text.LineSpacing = settings.MessageSettings.Line;
        }
        if (inputField != null)
        {
            inputField.CharacterLimit = settings.maxCharacter;
            inputField.SetTextWithoutNotify(settings.defaultValue);
            if (settings.contentType != InputContentType.Standard) inputField.ContentType = settings.contentType;
        }
        ShowRoot();
        SetInteractable(true);
        var layout = SceneObject.GetComponent<LayoutElement>();
        if (layout != null) layout.MinHeight = settings.Height;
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

    public override float Height() => settings?.Height ?? base.Height();
}
