using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Look.Art;

/// <summary>The generated look art: one atlas, its sprites by name, and the animator controllers by asset key.</summary>
public sealed class LookArt
{
    public LookArt(Texture atlas, Dictionary<string, Sprite> sprites, Dictionary<string, AnimatorController> controllers)
    {
        Atlas = atlas;
        Sprites = sprites;
        Controllers = controllers;
    }

    public Texture Atlas { get; }

    public Dictionary<string, Sprite> Sprites { get; }

    public Dictionary<string, AnimatorController> Controllers { get; }

    /// <summary>Makes every controller loadable by its key (piece animators load on demand through the asset system).</summary>
    public void Register(AssetSystem assets)
    {
        foreach (var (key, controller) in Controllers) assets.RegisterAsset(key, () => controller);
    }

    /// <summary>The art the running game generated at start; menus resolve generated sprite names through it.</summary>
    public static LookArt? Current { get; set; }

    public const string MenuPrefix = "menu/";

    /// <summary>
    /// A sprite by name. "menu/" followed by a sprite's name gives that sprite cut to its drawn pixels,
    /// so a piece drawn in its place on a whole-figure frame can fill a menu cell; made once, on first use.
    /// </summary>
    public Sprite? Sprite(string name)
    {
        if (Sprites.TryGetValue(name, out var sprite)) return sprite;
        if (!name.StartsWith(MenuPrefix, StringComparison.Ordinal) || !Sprites.TryGetValue(name[MenuPrefix.Length..], out var whole)) return null;
        var cut = Trimmed(whole, name);
        Sprites[name] = cut;
        return cut;
    }

    /// <summary>The menu picture of a shape's fragment: its first frame, cut to what is drawn.</summary>
    public static string MenuPictureName(string animatorKey, int fragment) => MenuPrefix + FragmentIconName(animatorKey, fragment);

    private static Sprite Trimmed(Sprite whole, string name)
    {
        var pixels = whole.Texture.Pixels;
        var r = whole.Rect;
        if (pixels == null) return whole;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
            {
                if (pixels[(y * whole.Texture.Width + x) * 4 + 3] == 0) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        if (maxX < 0) return whole;
        return new Sprite(name, whole.Texture, new RectI(minX, minY, maxX - minX + 1, maxY - minY + 1), new System.Numerics.Vector2(0.5f, 0.5f), whole.PixelsPerUnit);
    }

    /// <summary>
    /// The generated sprite that pictures a piece's fragment in menus: its first idle frame (a full cell,
    /// so a figure's pieces stack into the figure), or the first frame of a looping piece such as the aura.
    /// </summary>
    public static string FragmentIconName(string animatorKey, int fragment)
    {
        string prefix = LookArtGenerator.PieceKey("");
        string art = animatorKey.StartsWith(prefix, StringComparison.Ordinal) ? animatorKey[prefix.Length..] : animatorKey;
        return art switch
        {
            "aura" or "aura_super" or "aura_dash" or "floor_fx" or "spark_level" => art + "/0",
            "spark_power" => art + "/v0/0",
            _ => $"{art}/{LookArtGenerator.States[0]}/0/c{fragment}",
        };
    }
}
