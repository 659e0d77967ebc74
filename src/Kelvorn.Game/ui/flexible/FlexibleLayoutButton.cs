/*
 * A button that is reused rather than rebuilt. Take finds an idle one in the pool or builds one,
 * Configure fills it and marks it as used, and Reset hides it and frees it again. Take does not
 * mark the button itself, so call Configure before the next Take, or the same button may be
 * returned twice.
 */
using Kelvorn.Game.UI.Theme;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A pooled bottom button.</summary>
public class FlexibleLayoutButton : Behaviour
{
    public Label? tittle_text;
    public Image? button_image;
    public SceneObject? objectReference;
    public Button? button_component;
    public Action? onClick;
    private LayoutElement? _layout;

    /// <summary>In use by the dialog (not the behaviour's own enabled flag, which stays reachable as a Behaviour).</summary>
    public new bool Enabled { get; set; }

    protected override void Awake()
    {
        objectReference ??= SceneObject;
        button_component?.OnClick.AddListener(OnClick);
    }

    public void Configure(FlexibleButtonData data)
    {
        if (tittle_text != null) tittle_text.Text = data.tittle;
        onClick = data.onClickEvent;
        Enabled = true;
        objectReference?.SetActive(true);
        EnableButton(data.buttonState);
        // A reused button may still carry the last sprite, so a record without one clears it.
        if (data.ButtonSprite != null) KelvornTheme.Skin(button_image, data.ButtonSprite);
        else if (button_image != null) button_image.Sprite = null;
        // The size is applied together with the font; without a font the label keeps both from
        // before.
        if (data.Font != null && tittle_text != null)
        {
            tittle_text.Font = data.Font;
            tittle_text.FontSize = data.TextSize;
        }
        // Found or added on first use, then kept for later uses of the same pooled button.
        _layout ??= SceneObject.GetComponent<LayoutElement>() ?? SceneObject.AddComponent<LayoutElement>();
        _layout.MinWidth = data.buttonWidth;
        data.Component = this;
    }

    public void EnableButton(bool arg)
    {
        if (button_component != null) button_component.Interactable = arg;
    }

    /// <summary>
    /// Text and handler stay in place until the next Configure overwrites them.
    /// </summary>
    public void Reset()
    {
        Enabled = false;
        objectReference?.SetActive(false);
    }

    public void OnClick()
    {
        // A button without a handler stays silent as well.
        if (onClick == null) return;
        SoundManager.Instance?.PlayButtonSound();
        onClick();
    }

    /// <summary>The first free button of a window's pool, or a new one built under the bar's content (null without one).</summary>
    public static FlexibleLayoutButton? Take(List<FlexibleLayoutButton> pool, RectTransform? content, Template? template, Kelvorn.Engine.EngineHost host)
    {
        // Entries that fail the Alive check are passed over but remain in the list.
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].Enabled && Alive.Is(pool[i])) return pool[i];
        // The parent matters only for building, so an idle button is returned even when content is
        // null.
        if (content == null) return null;
        var obj = host.Instantiate(template ?? FlexibleTemplates.BottomButton);
        obj.Transform.SetParent(content, false);
        var button = obj.GetComponent<FlexibleLayoutButton>();
        if (button != null) pool.Add(button);
        return button;
    }
}
