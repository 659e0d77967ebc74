using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Game.Look.Animation;

namespace Kelvorn.Game.World.Mobs;

/// <summary>
/// The mobs' generated art: tone-mask figures painted with each mob's colours (a round gel blob, and a
/// taller blob with a leaf crest), each with its idle, walk, attack and death clips as a hashed animation
/// set; the loot drops' plain sprites; and the mobs' sounds. Animation sets are keyed "mobs/" + figure,
/// loot sprites "loot/" + name.
/// </summary>
public sealed class MobArt
{
    public const float PixelsPerUnit = 32f;
    public const float Fps = 8f;
    public const int Frames = 4;
    public const int Rate = 22050;

    public static readonly string[] Figures = { "gel", "crest" };
    public static readonly string[] Clips = { "idle", "walk", "attack", "death" };
    public static readonly string[] LootLooks = { "bead", "leaf" };
    public static readonly string[] Sounds = { "sounds/mob_hit", "sounds/mob_death", "sounds/mob_burst" };

    /// <summary>The gel bursts on this frame of its death clip: the clip raises the "Explosion" alert there.</summary>
    public const int ExplosionFrame = 2;
    public const string ExplosionAlert = "Explosion";

    private MobArt(Dictionary<string, Sprite> sprites, Dictionary<string, HashedAnimationSet> sets)
    {
        Sprites = sprites;
        AnimationSets = sets;
    }

    public Dictionary<string, Sprite> Sprites { get; }
    public Dictionary<string, HashedAnimationSet> AnimationSets { get; }

    private static MobArt? s_current;

    public static MobArt Current
    {
        get => s_current ??= Generate();
        set => s_current = value;
    }

    public static string SetKey(string figure) => "mobs/" + figure;

    public static string LootKey(string look) => "loot/" + look;

    public HashedAnimationSet? AnimationSet(string key) => AnimationSets.GetValueOrDefault(key);

    public Sprite? Sprite(string key) => !string.IsNullOrEmpty(key) && Sprites.TryGetValue(key, out var s) ? s : null;

    /// <summary>Makes the art and registers the sounds the content has no file for.</summary>
    public static MobArt Install(EngineHost host)
    {
        var art = Current;
        for (int i = 0; i < Sounds.Length; i++)
        {
            string key = Sounds[i];
            if (host.Assets.IsKnown(key)) continue;
            int n = i;
            host.Assets.RegisterAsset(key, () => n switch
            {
                0 => ClipGenerator.Sweep(key, 320f, 140f, 0.16f, Waveform.Square, 0.2f, Rate),
                1 => ClipGenerator.Sweep(key, 420f, 60f, 0.5f, Waveform.Sawtooth, 0.22f, Rate),
                _ => ClipGenerator.Noise(key, 0.25f, 0.4f, 53, Rate),
            });
        }
        return art;
    }

    public static MobArt Generate()
    {
        var atlas = new SpriteAtlasBuilder { MaxWidth = 1024 };
        foreach (var figure in Figures)
            foreach (var clip in Clips)
                for (int f = 0; f < Frames; f++)
                    atlas.Add(FrameKey(figure, clip, f), DrawFigure(figure, clip, f / (float)(Frames - 1)), new Vector2(0.5f, 0.05f), PixelsPerUnit);
        foreach (var look in LootLooks) atlas.Add(LootKey(look), DrawLoot(look), new Vector2(0.5f, 0.1f), PixelsPerUnit);
        var (_, sprites) = atlas.Build("mobs/atlas");
        var sets = new Dictionary<string, HashedAnimationSet>();
        foreach (var figure in Figures)
        {
            var set = new HashedAnimationSet();
            foreach (var clip in Clips)
            {
                var frames = Enumerable.Range(0, Frames).Select(f => sprites[FrameKey(figure, clip, f)]).ToList();
                var made = AnimationClip.FromFrames(figure + "_" + clip, frames, Fps, loop: clip is "idle" or "walk");
                if (figure == "gel" && clip == "death") made.AddEvent(ExplosionFrame / Fps, nameof(Kelvorn.Game.Look.Animation.AlertObservers.OnAlert), ExplosionAlert);
                set.entries.Add(new HashedAnimationSet.Entry(clip, made));
            }
            sets[SetKey(figure)] = set;
        }
        return new MobArt(sprites, sets);
    }

    private static string FrameKey(string figure, string clip, int frame) => $"mobs/{figure}/{clip}/{frame}";

    // Mask pixels name slot colourPosition×4+tone (tone 0 base, 1 shadow, 2 deep shadow, 3 highlight).
    private static Color M(int colorPosition, int tone, float coverage = 1f) => ToneMask.Code(colorPosition * 4 + tone, 1f, coverage);

    /// <summary>One frame of a figure; t runs 0 to 1 over the clip. The feet sit on the bottom rows.</summary>
    private static ImageBuilder DrawFigure(string figure, string clip, float t)
    {
        bool crest = figure == "crest";
        int w = 32, h = crest ? 40 : 32;
        var img = new ImageBuilder(w, h);
        float squash = clip switch
        {
            "idle" => 0.06f * MathF.Sin(t * MathF.PI * 2),
            "walk" => 0.12f * MathF.Sin(t * MathF.PI * 2),
            "attack" => -0.25f * MathF.Sin(t * MathF.PI),
            _ => 0.5f * t,
        };
        float lean = clip == "attack" ? 5f * MathF.Sin(t * MathF.PI) : 0;
        float coverage = clip == "death" ? 1f - 0.7f * t : 1f;
        float rx = (crest ? 12f : 11f) * (1 + squash * 0.6f);
        float ry = (crest ? 11f : 9f) * (1 - squash);
        float cx = 16 + lean, cy = h - 1 - ry;
        // Shadowed rim, body, the lit upper side, then the two eyes looking ahead.
        img.FillEllipse(cx, cy + 1, rx + 1, ry + 1, M(0, 2, coverage));
        img.FillEllipse(cx, cy, rx, ry, M(0, 0, coverage));
        img.FillEllipse(cx - 2, cy - ry * 0.35f, rx * 0.55f, ry * 0.4f, M(0, 3, coverage * 0.8f));
        if (clip != "death" || t < 0.6f)
        {
            float eyeY = cy - ry * 0.2f;
            img.FillCircle(cx + 3, eyeY, 2.2f, M(1, 3, coverage));
            img.FillCircle(cx + 8, eyeY, 2.2f, M(1, 3, coverage));
            img.FillCircle(cx + 3.8f, eyeY, 1.1f, M(1, 2, coverage));
            img.FillCircle(cx + 8.8f, eyeY, 1.1f, M(1, 2, coverage));
        }
        if (crest)
        {
            // A crest of three leaves on top, swaying with the body.
            float top = cy - ry;
            for (int i = 0; i < 3; i++)
            {
                float x = cx - 4 + i * 4 + squash * 6;
                img.FillEllipse(x, top - 3 + Math.Abs(i - 1), 1.8f, 4.5f - Math.Abs(i - 1), M(2, i == 1 ? 3 : 0, coverage));
            }
        }
        return img;
    }

    private static ImageBuilder DrawLoot(string look)
    {
        var img = new ImageBuilder(16, 16);
        if (look == "leaf")
        {
            img.FillEllipse(8, 9, 4, 6, new Color(0.25f, 0.6f, 0.25f));
            img.FillEllipse(7, 8, 2, 4, new Color(0.5f, 0.85f, 0.4f));
            img.DrawLine(new Vector2(8, 15), new Vector2(8, 4), 1, new Color(0.2f, 0.4f, 0.15f));
            return img;
        }
        img.FillCircle(8, 10, 5, new Color(0.2f, 0.55f, 0.85f));
        img.FillCircle(8, 10, 3.5f, new Color(0.45f, 0.78f, 0.98f));
        img.FillCircle(6.5f, 8.5f, 1.3f, new Color(0.95f, 0.98f, 1f));
        return img;
    }
}
