/*
 * Builds the native ad panels in code instead of loading them. Each Template carries a callback to
 * Build, which lays out the parts and hands the images and labels to the panel's NativeAdUI.
 * Headline, body and button texts start empty and are filled when that component is given an ad.
 * The layout is shared by all indexes; only the panel size differs.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// The desktop's native panel templates, by index: 0 beside the room list, 1 on the spawn screen,
/// 2 a row of the skin list. Each shows an icon, the AdChoices mark, an "Ad" badge, a headline, a body
/// and a call-to-action button.
/// </summary>
public static class NativeAdTemplates
{
    /// <summary>
    /// The position here is the template index, and the length decides how many templates CreateAll
    /// makes.
    /// </summary>
    private static readonly Vector2[] Sizes = { new(300, 96), new(260, 128), new(280, 80) };

    /// <summary>The three templates in index order.</summary>
    public static List<Template> CreateAll()
    {
        var list = new List<Template>();
        for (int i = 0; i < Sizes.Length; i++) list.Add(Create(i));
        return list;
    }

    public static Template Create(int index)
    {
        // An index out of range takes the nearest size but keeps its own number in the name: 7
        // gives a 280 by 80 panel called NativeAdPanel7.
        var size = Sizes[Math.Clamp(index, 0, Sizes.Length - 1)];
        return new Template($"NativeAdPanel{index}", () => Build(index, size));
    }

    private static SceneObject Build(int index, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        var root = AdUi.Rect($"NativeAdPanel{index}", null, half, half, Vector2.Zero, size);
        AdUi.Panel(root, new Color(0.96f, 0.95f, 0.9f));
        root.SceneObject.AddComponent<NativeAssetReference>();
        var ui = root.SceneObject.AddComponent<NativeAdUI>();
        ui.rectTransform = root;
        ui.height = size.Y;

        // All the present sizes reach the cap of 48; a panel lower than 72 would get a smaller
        // icon.
        float icon = MathF.Min(48, size.Y - 24);
        var iconRect = AdUi.Rect("Icon", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(icon, icon), new Vector2(0, 1));
        ui.iconImage = iconRect.SceneObject.AddComponent<RawImage>();

        var choices = AdUi.Rect("AdChoices", root, Vector2.One, Vector2.One, new Vector2(-4, -4), new Vector2(14, 14), Vector2.One);
        ui.adChoicesIconImage = choices.SceneObject.AddComponent<RawImage>();

        var badge = AdUi.Rect("Badge", root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 8), new Vector2(26, 14), Vector2.Zero);
        AdUi.Panel(badge, new Color(0.95f, 0.75f, 0.2f));
        AdUi.Text(AdUi.Stretch("Text", badge), "Ad", 10, Color.Black);

        // The icon's 10 unit margin plus a 10 unit gap after it: text starts at 68 for a 48 unit
        // icon.
        float left = icon + 20;
        // The width is relative to the panel: at 300 wide the headline runs from 68 to 278, just
        // short of the AdChoices mark at 282.
        var title = AdUi.Rect("Headline", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(left, -8), new Vector2(-left - 22, 20), new Vector2(0, 1));
        ui.tittleText = AdUi.Text(title, "", 15, new Color(0.1f, 0.1f, 0.15f), TextAnchor.MiddleLeft);
        ui.tittleText.Bold = true;

        var body = AdUi.Stretch("Body", root);
        // The bottom inset of 38 clears the button, whose top is at 34; the top inset of 30 clears
        // the headline, which ends at 28.
        body.OffsetMin = new Vector2(left, 38);
        body.OffsetMax = new Vector2(-8, -30);
        ui.descriptionText = AdUi.Text(body, "", 11, new Color(0.25f, 0.25f, 0.3f), TextAnchor.UpperLeft);

        var cta = AdUi.Rect("CallToAction", root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 8), new Vector2(84, 26), new Vector2(1, 0));
        AdUi.ButtonWithText(cta, "", 12, new Color(0.2f, 0.55f, 0.95f), Color.White).OnClick.AddListener(ui.InputCallToAction);
        // Relies on the button's label being its first child; NativeAdUI writes the call to action
        // there and reports clicks with that object.
        ui.actionText = cta.Children[0].SceneObject.GetComponent<Label>();
        return root.SceneObject;
    }
}
