using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Look.Editor;

/// <summary>
/// The on-screen part of one editor slot, made by code under the widget's content: a background, the
/// parent of its painted icon, and for grid cells a purchase mask with its price text.
/// </summary>
public sealed class EditorSlotView
{
    /// <summary>Background colours by state: normal, highlighted, empty or locked.</summary>
    public static readonly Color[] Backgrounds = { UiBuild.RowColor, new(0.32f, 0.36f, 0.45f, 1f), new(0.1f, 0.11f, 0.14f, 1f) };

    public RectTransform Node { get; }
    public Image Background { get; }
    public RectTransform IconRoot { get; }
    public RectTransform? Mask { get; }
    public Label? Text { get; }

    private EditorSlotView(RectTransform node, Image background, RectTransform iconRoot, RectTransform? mask, Label? text)
    {
        Node = node;
        Background = background;
        IconRoot = iconRoot;
        Mask = mask;
        Text = text;
    }

    /// <summary>A slot of the given size, anchored at the content's top left; with a mask, the mask starts hidden.</summary>
    public static EditorSlotView Create(Transform content, string name, Vector2 size, bool withMask = false, bool withText = false)
    {
        var node = UiBuild.At(UiBuild.Node(name, content), new Vector2(0, 1), size, Vector2.Zero, new Vector2(0, 1));
        var background = UiBuild.Panel(node, Backgrounds[2]);
        var icon = UiBuild.At(UiBuild.Node("Icon", node), new Vector2(0.5f, 0.5f), Vector2.Zero);
        RectTransform? mask = null;
        Label? text = null;
        if (withMask)
        {
            mask = UiBuild.Stretch(UiBuild.Node("PurchaseMask", node));
            UiBuild.Panel(mask, new Color(0, 0, 0, 0.6f));
            text = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Price", mask)), "", 11);
            mask.SceneObject.SetActive(false);
        }
        else if (withText) text = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Text", node)), "", 12);
        return new EditorSlotView(node, background, icon, mask, text);
    }

    public void Place(Vector2 topLeft) => Node.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);

    public void Show(bool on)
    {
        if (Node.SceneObject.ActiveSelf != on) Node.SceneObject.SetActive(on);
    }

    /// <summary>The state's colour under the tint (green while highlighted).</summary>
    public void Paint(Color state, Color tint) => Background.Color = new Color(state.R * tint.R, state.G * tint.G, state.B * tint.B, state.A * tint.A);

    public void ShowMask(bool on, string price)
    {
        if (Mask == null) return;
        if (Mask.SceneObject.ActiveSelf != on) Mask.SceneObject.SetActive(on);
        if (Text != null) Text.Text = price;
    }
}
