/*
 * Draws the techniques' eight looks as four-frame tone masks, packs them into one atlas and wraps
 * each look's frames in a looping one-state animator controller. Install takes drawn art or calls
 * Generate, registers controllers, sprites and any missing sounds with the host's assets, and last
 * makes the art Current. Code that asks for Current without an install gets art generated on
 * demand. The key helpers build the names under which Generate stores things and the lookups find
 * them, so both sides must go through them.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The techniques' generated tone-mask art (painted with each cast's colours) and their sounds: a ball,
/// a flat blast, a rising flame, a spinning ring, a comet trail, and the beam's base, head and line
/// frames. Animator keys are "techniques/anim/" + name; sprite keys "techniques/" + name + "/" + frame.
/// </summary>
public sealed class TechniqueArt
{
    public const float PixelsPerUnit = 32f;
    /// <summary>
    /// With four frames this makes one loop last a third of a second.
    /// </summary>
    public const float Fps = 12f;
    public const int Frames = 4;
    public const int Rate = 22050;

    /// <summary>
    /// Each name selects a case in Draw and in Pivot; a name that Draw lacks falls to its default
    /// and comes out as a beam line.
    /// </summary>
    public static readonly string[] Looks = { "ball", "blast", "rising", "ring", "comet", "beam_base", "beam_head", "beam_line" };

    /// <summary>The sound keys the techniques use, each made here when the content has no file for it.</summary>
    public static readonly string[] Sounds = { "sounds/technique_cast", "sounds/technique_explosion", "sounds/technique_beam", "sounds/technique_hit" };

    /// <summary>
    /// Private, so instances come only from Generate and hold sprites and controllers built from
    /// the same atlas.
    /// </summary>
    private TechniqueArt(Dictionary<string, Sprite> sprites, Dictionary<string, AnimatorController> controllers)
    {
        Sprites = sprites;
        Controllers = controllers;
    }

    public Dictionary<string, Sprite> Sprites { get; }
    public Dictionary<string, AnimatorController> Controllers { get; }

    /// <summary>
    /// One slot per thread, null on a thread until that thread sets Current; the shared field below
    /// serves threads that never did.
    /// </summary>
    [ThreadStatic] private static TechniqueArt? s_current;
    private static TechniqueArt? s_shared;

    /// <summary>The art made last (made on first use when nothing installed it).</summary>
    public static TechniqueArt Current
    {
        // The thread's own art wins over the shared one. Art generated here goes only to the
        // shared field, so a later set from another thread still shows on this one.
        get => s_current ?? s_shared ?? (s_shared = Generate());
        // Writes both slots: threads without their own art see the new one, while a thread that
        // set its own earlier keeps it.
        set => s_current = s_shared = value;
    }

    public static string AnimatorKey(string look) => "techniques/anim/" + look;

    public static string SpriteKey(string look, int frame) => "techniques/" + look + "/" + frame;

    /// <summary>
    /// Looks among the techniques' controllers first, then in the general look art; an empty or
    /// unknown key gives null.
    /// </summary>
    public AnimatorController? Controller(string key) =>
        string.IsNullOrEmpty(key) ? null
        : Controllers.TryGetValue(key, out var c) ? c
        : Kelvorn.Game.Look.Art.LookArt.Current?.Controllers.GetValueOrDefault(key);

    public Sprite? Sprite(string key) => !string.IsNullOrEmpty(key) && Sprites.TryGetValue(key, out var s) ? s : null;

    /// <summary>Makes the art (or takes the art already drawn) and sounds and registers them with the host's assets.</summary>
    public static TechniqueArt Install(EngineHost host, TechniqueArt? drawn = null)
    {
        var art = drawn ?? Generate();
        foreach (var (key, controller) in art.Controllers) host.Assets.RegisterAsset(key, () => controller);
        foreach (var (key, sprite) in art.Sprites) host.Assets.RegisterAsset(key, () => sprite);
        for (int i = 0; i < Sounds.Length; i++)
        {
            string key = Sounds[i];
            // A key the assets already know is left alone, so a content file takes precedence over
            // the generated clip.
            if (host.Assets.IsKnown(key)) continue;
            // The loop variable is shared by the lambdas and ends at 4, so a factory run after the
            // loop would take the last arm for each key; the copy keeps its own index.
            int n = i;
            // The arms match Sounds by position (0 cast, 1 explosion, 2 beam, the rest hit), so
            // reordering that array swaps the clips.
            host.Assets.RegisterAsset(key, () => n switch
            {
                0 => ClipGenerator.Sweep(key, 500f, 1400f, 0.22f, Waveform.Square, 0.25f, Rate),
                1 => ClipGenerator.Noise(key, 0.35f, 0.5f, 31, Rate),
                2 => ClipGenerator.Sweep(key, 180f, 90f, 0.6f, Waveform.Sawtooth, 0.25f, Rate),
                _ => ClipGenerator.Noise(key, 0.12f, 0.45f, 37, Rate),
            });
        }
        Current = art;
        return art;
    }

    public static TechniqueArt Generate()
    {
        var atlas = new SpriteAtlasBuilder { MaxWidth = 1024 };
        // The phase passed to Draw is 0, 0.25, 0.5 and 0.75; it stops short of 1 because that
        // would repeat the first frame in the loop.
        foreach (var look in Looks)
            for (int f = 0; f < Frames; f++)
                atlas.Add(SpriteKey(look, f), Draw(look, f / (float)Frames), Pivot(look), PixelsPerUnit);
        var (_, sprites) = atlas.Build("techniques/atlas");
        var controllers = new Dictionary<string, AnimatorController>();
        foreach (var look in Looks)
        {
            var c = new AnimatorController(look);
            // Fetches the frames by key in index order, so playback does not depend on the
            // dictionary's or the atlas's order.
            var frames = Enumerable.Range(0, Frames).Select(f => sprites[SpriteKey(look, f)]).ToList();
            c.AddState("play", AnimationClip.FromFrames(look, frames, Fps, loop: true));
            controllers[AnimatorKey(look)] = c;
        }
        return new TechniqueArt(sprites, controllers);
    }

    /// <summary>
    /// Fractions of the image size, which put the origin near the bright part of lopsided looks:
    /// 0.75 of the comet's 40 pixels is 30, beside its head at 31, and 0.3 of the beam base's 32 is
    /// 9.6, beside its centre at 10.
    /// </summary>
    private static Vector2 Pivot(string look) => look switch
    {
        "beam_base" => new Vector2(0.3f, 0.5f),
        "comet" => new Vector2(0.75f, 0.5f),
        "rising" => new Vector2(0.5f, 0.1f),
        _ => new Vector2(0.5f, 0.5f),
    };

    // Mask pixels name slot colourPosition×4+tone (tone 0 base, 1 shadow, 2 deep shadow, 3 highlight).
    private static Color M(int colorPosition, int tone, float coverage = 1f) => ToneMask.Code(colorPosition * 4 + tone, 1f, coverage);

    /// <summary>
    /// Fills go from the widest, dimmest shape to the small highlight; another order would bury the
    /// core.
    /// </summary>
    private static ImageBuilder Draw(string look, float t)
    {
        // Over the four frames this is about 0, 1, 0 and -1, so the ball's outer radius runs 10,
        // 11, 10, 9.
        float pulse = MathF.Sin(t * MathF.PI * 2);
        switch (look)
        {
            case "ball":
            {
                var img = new ImageBuilder(24, 24);
                img.FillCircle(12, 12, 10 + pulse, M(1, 1, 0.6f));
                img.FillCircle(12, 12, 8, M(0, 0));
                img.FillCircle(12, 12, 5, M(0, 3));
                img.FillCircle(9, 9, 2, M(1, 3));
                return img;
            }
            case "blast":
            {
                var img = new ImageBuilder(48, 24);
                img.FillEllipse(24, 12, 22, 9 + pulse, M(1, 1, 0.6f));
                img.FillEllipse(24, 12, 18, 6, M(0, 0));
                img.FillEllipse(26, 12, 10, 3, M(0, 3));
                return img;
            }
            case "rising":
            {
                var img = new ImageBuilder(24, 40);
                for (int i = 0; i < 5; i++)
                {
                    // Puffs stand 7 pixels apart and move 7 over a full loop, so puff i ends where
                    // puff i + 1 began and the wrap keeps the spacing.
                    float y = 36 - i * 7 - t * 7;
                    img.FillEllipse(12 + MathF.Sin(i + t * 6) * 2, y, 8 - i, 5, M(i % 2, i < 2 ? 0 : 1));
                }
                img.FillEllipse(12, 34, 6, 3, M(0, 3));
                return img;
            }
            case "ring":
            {
                var img = new ImageBuilder(24, 24);
                img.FillCircle(12, 12, 10, M(0, 1));
                img.FillCircle(12, 12, 7, M(1, 0));
                img.FillCircle(12, 12, 4, M(0, 3));
                for (int i = 0; i < 4; i++)
                {
                    // The dots sit a quarter turn apart and advance 45 degrees a frame; the half
                    // turn of a whole loop maps them onto each other, so no jump shows.
                    float a = i * MathF.PI / 2 + t * MathF.PI;
                    img.FillCircle(12 + MathF.Cos(a) * 8, 12 + MathF.Sin(a) * 8, 2, M(0, 3));
                }
                return img;
            }
            case "comet":
            {
                var img = new ImageBuilder(40, 16);
                // The tail grows from radius 1.5 to 6 and from coverage 0.5 to 1 towards the head.
                // The phase is not used, so the four frames are alike.
                for (int i = 0; i < 6; i++) img.FillCircle(6 + i * 4, 8, 1.5f + i * 0.9f, M(i < 3 ? 1 : 0, i < 3 ? 2 : 0, 0.5f + i * 0.1f));
                img.FillCircle(31, 8, 6, M(0, 0));
                img.FillCircle(32, 7, 3, M(0, 3));
                return img;
            }
            case "beam_base":
            {
                var img = new ImageBuilder(32, 32);
                img.FillCircle(10, 16, 9 + pulse, M(1, 1, 0.7f));
                img.FillCircle(10, 16, 6, M(0, 0));
                img.FillCircle(10, 16, 3, M(0, 3));
                return img;
            }
            case "beam_head":
            {
                var img = new ImageBuilder(32, 32);
                img.FillEllipse(16, 16, 14, 12 + pulse, M(1, 1, 0.7f));
                img.FillEllipse(16, 16, 11, 9, M(0, 0));
                img.FillEllipse(18, 16, 6, 5, M(0, 3));
                return img;
            }
            default: // beam_line: a horizontal band, bright core
            {
                var img = new ImageBuilder(16, 24);
                img.FillRect(0, 1, 16, 22, M(1, 1, 0.6f));
                img.FillRect(0, 5, 16, 14, M(0, 0));
                // The cast drops the fraction towards zero, so the core's top row goes 9, 10, 9, 8
                // and stays inside the band that starts at row 5.
                img.FillRect(0, 9 + (int)(pulse * 1.5f), 16, 5, M(0, 3));
                return img;
            }
        }
    }
}
