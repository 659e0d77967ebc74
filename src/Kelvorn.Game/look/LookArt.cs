using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Look;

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

    public Sprite? Sprite(string name) => Sprites.GetValueOrDefault(name);
}
