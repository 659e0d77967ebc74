using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// One child sprite renderer of a pooled piece. Patterns hand it the presets' shared materials; colours
/// are only ever written into the renderer's own copy, and clearing drops only that copy, so a preset's
/// material is never changed or lost whoever held it last.
/// </summary>
public class OutfitComponentChild : Behaviour
{
    public string CurrentPattern = "";
    public List<RendererObject> patterns = new();
    public List<(string Property, Color Color)> Colors = new();
    public float BaseAlpha = 1f;
    public SpriteRenderer? spriteRenderer;
    public Color targetColor = Color.White;

    public SpriteRenderer Renderer => spriteRenderer ??= GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();

    /// <summary>Gives the renderer a shared material; its own painted copy, if any, is dropped (the shared one is untouched).</summary>
    public void SetMaterial(Material? material) => Renderer.SharedMaterial = material;

    public void Configure(List<(string Property, Color Color)> colors, float alpha)
    {
        Colors = colors;
        BaseAlpha = alpha;
        RePaint();
    }

    public void Configure(List<RendererObject> patterns, float alpha)
    {
        this.patterns = patterns;
        if (patterns.Count > 0) SetPattern(patterns[0], alpha);
    }

    public void SetPattern(RendererObject pattern, float alpha)
    {
        CurrentPattern = pattern.hash;
        SetMaterial(pattern.shader);
        Renderer.SortingOrder = pattern.orderInLayer;
        Configure(pattern.paintableData, alpha);
    }

    public void ChangePattern(string hash, float alpha = 1f)
    {
        foreach (var p in patterns)
        {
            if (p.hash != hash) continue;
            SetPattern(p, alpha);
            return;
        }
    }

    public void RePaint()
    {
        var material = Renderer.Material;
        if (material == null) return;
        foreach (var (property, color) in Colors) material.SetColor(property, color);
    }

    public void ClearRenderer()
    {
        Renderer.SharedMaterial = null;
        Renderer.Sprite = null;
        Colors = new();
        patterns = new();
        CurrentPattern = "";
    }

    public void SetAlpha(float a) => Renderer.Color = targetColor.WithAlpha(a);

    public void SetBaseAlpha() => SetAlpha(BaseAlpha);

    public void SetOrderInLayer(int order) => Renderer.SortingOrder = order;

    public void ConfigureRendererOrder(int order, int baseIndex) => Renderer.SortingOrder = order + baseIndex * 1000;

    public void EnableRenderer(bool on) => Renderer.Enabled = on;

    public void SetSprite(Sprite? sprite) => Renderer.Sprite = sprite;
}
