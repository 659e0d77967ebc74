/*
 * Draws one picture of a layered preview or icon and is recycled by its pool rather than
 * destroyed. A use starts with Initialize, which claims and activates the object; one of the
 * configure methods then sets sprite, placement, opacity and material, and Dispose clears these
 * and hands it back. Initialize has to come first, because it would switch a hidden layer on
 * again.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Preview;

/// <summary>One pooled, painted UI image of a menu preview or an editor icon.</summary>
public class PaintableElementUI : Behaviour
{
    public Image? icon;
    /// <summary>
    /// True while the pool may hand this image out. It is kept apart from the active state because
    /// a hidden layer is inactive yet still taken.
    /// </summary>
    public bool avaiable = true;

    public int OrderInLayer { get; set; }

    /// <summary>The name of the piece's category.</summary>
    public string Hash { get; set; } = "";

    /// <summary>This image's own painted copy of the preset material (the image draws with it); null when idle.</summary>
    public Material? Material { get; private set; }

    public bool Avaiable => avaiable;

    public PaintableElementUI Component => this;

    public Image Icon => icon ??= SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();

    public RectTransform Rect => (RectTransform)Transform;

    public void Initialize()
    {
        avaiable = false;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    public void Configure(LayerDescription d, Func<string, Sprite?> resolveSprite)
    {
        OrderInLayer = d.Order;
        Show(resolveSprite(d.Icon.sprite), d.Icon.offset, d.Icon.size, d.Icon.alpha);
        Material = PaintedCopy(d.Material, d.Colors);
        Icon.Material = Material;
        // Only the object is switched off: avaiable stays false, so the pool cannot give a hidden
        // layer to another caller.
        if (d.Hidden) SceneObject.SetActive(false);
        Hash = d.Hash;
    }

    public void ConfigureAdditionalIcon(Sprite? sprite)
    {
        Show(sprite, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(50, 50), 1f);
        Material = null;
        Icon.Material = null;
    }

    /// <summary>The painted editor icon: its sprite, offset and size, fully opaque, with its own material copy.</summary>
    public void ConfigureIcon(UIIcon picture, Material template, List<(string Property, Color Color)> colors, Func<string, Sprite?> resolveSprite)
    {
        Show(resolveSprite(picture.sprite), picture.offset, picture.size, 1f);
        Material = PaintedCopy(template, colors);
        Icon.Material = Material;
    }

    public void Enable(bool value) => SceneObject.SetActive(value);

    /// <summary>
    /// Reparenting takes the image out of the preview's hierarchy, and the nulls drop its
    /// references to the sprite and the painted copy.
    /// </summary>
    public void Dispose(Transform? poolParent)
    {
        avaiable = true;
        SceneObject.SetActive(false);
        Transform.SetParent(poolParent, false);
        Material = null;
        Icon.Material = null;
        Icon.Sprite = null;
    }

    public static void Paint(Material material, string name, Color color) => material.SetColor(name, color);

    private static Material PaintedCopy(Material template, List<(string Property, Color Color)> colors)
    {
        // Painting a copy keeps these colours off the template. If a property is listed twice, the
        // later colour wins.
        var m = template.Copy();
        foreach (var (name, color) in colors) Paint(m, name, color);
        return m;
    }

    private void Show(Sprite? sprite, System.Numerics.Vector2 offset, System.Numerics.Vector2 size, float alpha)
    {
        var image = Icon;
        image.Sprite = sprite;
        Rect.AnchoredPosition = offset;
        Rect.SizeDelta = size;
        // Only alpha is replaced: red, green and blue stay as the image had them.
        var c = image.Color;
        image.Color = c with { A = alpha };
    }
}
