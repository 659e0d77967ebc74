using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Audio;

namespace Kelvorn.Game.Core.Sound;

/// <summary>
/// Sounds made by code for every sound key the settings name that has no file in the content folder:
/// two short looping themes, an ambience bed, a button click, punches and numbered effects.
/// </summary>
public static class GeneratedSounds
{
    private const int Rate = 22050;

    public static void Register(AssetSystem assets, Lua lua)
    {
        var s = lua.SoundSettings;
        Add(assets, s.MenuSound, key => Theme(key, [261.6f, 329.6f, 392f, 523.3f, 392f, 329.6f], 0.22f));
        Add(assets, s.DefaultGameplayTheme.Clip, key => Theme(key, [220f, 261.6f, 329.6f, 293.7f, 246.9f, 196f], 0.16f));
        Add(assets, s.ButtonSound, key => ClipGenerator.Sweep(key, 1400f, 900f, 0.05f, Waveform.Triangle, 0.35f, Rate));
        for (int i = 0; i < s.SoundDatabase.punchSounds.Count; i++)
        {
            int seed = i + 1;
            Add(assets, s.SoundDatabase.punchSounds[i], key => ClipGenerator.Noise(key, 0.09f + 0.02f * seed, 0.45f, seed, Rate));
        }
        for (int i = 0; i < s.SoundDatabase.genericFX.Count; i++)
        {
            float from = 300f + 55f * i, to = from * (i % 2 == 0 ? 1.8f : 0.55f);
            var shape = (Waveform)(i % 4);
            Add(assets, s.SoundDatabase.genericFX[i], key => ClipGenerator.Sweep(key, from, to, 0.18f, shape, 0.3f, Rate));
        }
        int effect = 0;
        foreach (var key in EffectSounds(lua))
        {
            int seed = ++effect;
            Add(assets, key, k => ClipGenerator.Noise(k, 0.12f + 0.03f * (seed % 4), 0.4f, 100 + seed, Rate));
        }
        foreach (var variation in lua.Maps.Data)
        {
            foreach (var map in variation.maps)
            {
                Add(assets, map.mapSound.ThemeSound.Clip, key => Theme(key, [196f, 246.9f, 293.7f, 392f, 293.7f, 246.9f], 0.16f));
                Add(assets, map.mapSound.AmbienceSound.Clip, key => ClipGenerator.Noise(key, 3f, 0.05f, 7, Rate));
            }
        }
    }

    private static IEnumerable<string> EffectSounds(Lua lua)
    {
        var db = lua.effectDatabase;
        foreach (var list in db.effectData)
            foreach (var p in list.data) yield return p.soundEffect;
        foreach (var e in db.database) yield return e.property.soundEffect;
        foreach (var p in db.defeatEmblems) yield return p.soundEffect;
    }

    private static void Add(AssetSystem assets, string? key, Func<string, AudioClip> make)
    {
        if (string.IsNullOrEmpty(key) || assets.IsKnown(key)) return;
        assets.RegisterAsset(key, () => make(key));
    }

    /// <summary>A soft arpeggio that loops without a seam.</summary>
    private static AudioClip Theme(string key, float[] notes, float amplitude)
    {
        const float noteSeconds = 0.3f;
        int perNote = (int)(noteSeconds * Rate);
        var samples = new short[perNote * notes.Length * 2];
        for (int n = 0; n < notes.Length * 2; n++)
        {
            float f = notes[n % notes.Length] * (n >= notes.Length ? 0.5f : 1f);
            for (int i = 0; i < perNote; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, i / (0.01f * Rate)) * MathF.Exp(-3f * t);
                float v = (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t)) * env * amplitude;
                samples[n * perNote + i] = (short)Math.Clamp(v * short.MaxValue, short.MinValue, short.MaxValue);
            }
        }
        return new AudioClip(key, samples, 1, Rate);
    }
}
