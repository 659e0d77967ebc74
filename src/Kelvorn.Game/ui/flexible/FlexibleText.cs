/*
 * Shows one message in the dialog's list: Configure styles the label and sets its words,
 * OverrideText can swap them later, and Height measures the wrapped result for the window's layout
 * pass.
 */
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A message whose height follows its wrapped text.</summary>
public class FlexibleText : BaseFlexibleElement, IFlexibleElement<FlexibleTextSettings>
{
    public Label? text;
    public LayoutElement? layoutElement;
    public TextSettings? textSettings;
    public FlexibleTextSettings? Settings;

    protected override void Awake()
    {
        base.Awake();
        layoutElement ??= SceneObject.GetComponent<LayoutElement>();
    }

    public void Configure(FlexibleTextSettings settings)
    {
        Settings = settings;
        textSettings = settings.textSettings ?? new TextSettings();
        if (text != null)
        {
            textSettings.ApplyTo(text);
            text.Font = FlexibleWindow.Settings.font;
            text.LineSpacing = textSettings.Line;
        }
        OverrideText(settings.message);
    }

    public void OverrideText(string message)
    {
        if (text == null) return;
        text.Text = message;
        text.Rebuild();
    }

    public override float Height()
    {
        if (text == null) return 0;
        float width = text.RectTransform.Rect.Width;
        // Until the label's rectangle has a width, the dialog's list width stands in, so wrapping
        // is measured against the column the text will occupy; with no dialog either, the width is
        // 0.
        if (width <= 0) width = FlexibleWindow.instance?.ScrollWidth ?? 0;
        float height = text.GetPreferredHeight(width);
        if (layoutElement != null) layoutElement.MinHeight = height;
        return height;
    }
}
