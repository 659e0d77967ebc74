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

    public Sprite? Sprite(string name) => Sprites.GetValueOrDefault(name);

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
            "aura" or "aura_dash" or "floor_fx" => art + "/0",
            "spark_power" => art + "/v0/0",
            _ => $"{art}/{LookArtGenerator.States[0]}/0/c{fragment}",
        };
    }
}
