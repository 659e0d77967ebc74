using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The overhead bar every fighter object carries: a dark frame, the nickname above it, the level at its left,
/// and the health, energy and soul-point bars, each filling from its left end by its x scale.
/// </summary>
public static class OverheadBar
{
    /// <summary>Where the bar sits over the fighter's feet.</summary>
    public static readonly Vector2 Offset = new(0, 2.0f);

    /// <summary>Where the bar sits over a fighter wearing a piece over its head, clear of the piece.</summary>
    public static readonly Vector2 OverHeadOffset = new(0, 2.4f);

    public const float BarWidth = 0.8f;

    private const int SortingOrder = 900;

    private static readonly Lazy<Sprite> FrameSprite = new(() => Frame("overhead_frame", new Color(0.55f, 0.55f, 0.6f)));

    // The frames by the settings' positions: own fighter gold, a team's blue or red, another player's grey.
    private static readonly Color[] FrameBorders =
    {
        new(0.95f, 0.75f, 0.25f), new(0.3f, 0.55f, 1f), new(1f, 0.35f, 0.3f),
        new(0.55f, 0.55f, 0.6f), new(0.3f, 0.55f, 1f), new(1f, 0.35f, 0.3f),
    };

    private static readonly Dictionary<string, Sprite> Frames = new(StringComparer.Ordinal);

    /// <summary>The drawn frame for a position of the settings' frame list, made once per key.</summary>
    public static Sprite FrameAt(string key, int position)
    {
        lock (Frames)
        {
            if (!Frames.TryGetValue(key, out var sprite))
                Frames[key] = sprite = Frame(key, FrameBorders[Math.Clamp(position, 0, FrameBorders.Length - 1)]);
            return sprite;
        }
    }
    private static readonly Lazy<Sprite> BarSprite = new(() => Solid("overhead_bar", 80, 5, Color.White, new Vector2(0, 0.5f)));

    /// <summary>Builds the bar under the fighter object and returns it.</summary>
    public static BaseHUDBar Attach(SceneObject fighter)
    {
        string layer = LookSortingLayers.Ensure();
        var bar = new SceneObject("HUD Bar") { Layer = fighter.Layer };
        bar.Transform.SetParent(fighter.Transform, false);
        bar.Transform.LocalPosition = Offset;
        var hud = bar.AddComponent<BaseHUDBar>();

        hud.frameRenderer = bar.AddComponent<SpriteRenderer>();
        hud.frameRenderer.Sprite = FrameSprite.Value;
        hud.frameRenderer.SortingLayerName = layer;
        hud.frameRenderer.SortingOrder = SortingOrder;

        hud.HealthTransform = Fill(bar, "Health", 0.045f, new Color(0.35f, 0.85f, 0.3f), layer);
        hud.MPTransform = Fill(bar, "MP", -0.015f, new Color(0.3f, 0.6f, 1f), layer);
        hud.STTransform = Fill(bar, "ST", -0.065f, new Color(1f, 0.8f, 0.25f), layer);
        hud.STTransform.LocalScale = new Vector2(0, 1);

        hud.username_text = Text(bar, "Nickname", new Vector2(0, 0.2f), 0.17f, layer);
        hud.level_text = Text(bar, "Level", new Vector2(-0.55f, 0), 0.14f, layer);
        return hud;
    }

    private static Transform Fill(SceneObject bar, string name, float y, Color colour, string layer)
    {
        var o = new SceneObject(name) { Layer = bar.Layer };
        o.Transform.SetParent(bar.Transform, false);
        o.Transform.LocalPosition = new Vector2(-BarWidth / 2, y);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = BarSprite.Value;
        r.Color = colour;
        r.SortingLayerName = layer;
        r.SortingOrder = SortingOrder + 1;
        return o.Transform;
    }

    private static TextRenderer Text(SceneObject bar, string name, Vector2 at, float size, string layer)
    {
        var o = new SceneObject(name) { Layer = bar.Layer };
        o.Transform.SetParent(bar.Transform, false);
        o.Transform.LocalPosition = at;
        var t = o.AddComponent<TextRenderer>();
        t.FontSize = size;
        t.Outline = new Color(0.05f, 0.03f, 0.08f, 0.9f);
        t.SortingLayerName = layer;
        t.SortingOrder = SortingOrder + 2;
        return t;
    }

    private static Sprite Frame(string key, Color border)
    {
        const int w = 90, h = 24;
        var inside = new Color(0.06f, 0.05f, 0.09f, 0.72f);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = x == 0 || y == 0 || x == w - 1 || y == h - 1 ? border : inside;
            int i = (y * w + x) * 4;
            rgba[i] = (byte)(c.R * 255);
            rgba[i + 1] = (byte)(c.G * 255);
            rgba[i + 2] = (byte)(c.B * 255);
            rgba[i + 3] = (byte)(c.A * 255);
        }
        return new Sprite(key, new Texture(key, w, h, rgba), new RectI(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);
    }

    private static Sprite Solid(string key, int width, int height, Color colour, Vector2 pivot)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(colour.R * 255);
            rgba[i + 1] = (byte)(colour.G * 255);
            rgba[i + 2] = (byte)(colour.B * 255);
            rgba[i + 3] = (byte)(colour.A * 255);
        }
        return new Sprite(key, new Texture(key, width, height, rgba), new RectI(0, 0, width, height), pivot, 100f);
    }
}
