/*
 * Supplies synthesized clips for sound keys that have no asset. Register walks the sound settings,
 * effect database, characters and maps and passes each key to Add, which skips empty keys and
 * those the asset system already knows, and registers a factory for the rest. Samples are computed
 * only when a factory is called. Many pitches, lengths and noise seeds come from list positions,
 * so reordering those lists changes how the generated sounds come out.
 */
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
            // A copy made inside the loop body, because the factory runs later, when the loop
            // variable has moved on. The first punch lasts 0.11 s, the second 0.13 s.
            int seed = i + 1;
            Add(assets, s.SoundDatabase.punchSounds[i], key => ClipGenerator.Noise(key, 0.09f + 0.02f * seed, 0.45f, seed, Rate));
        }
        for (int i = 0; i < s.SoundDatabase.genericFX.Count; i++)
        {
            // Even positions rise and odd ones fall: effect 0 sweeps from 300 to 540 Hz, effect 1
            // from 355 down to about 195 Hz.
            float from = 300f + 55f * i, to = from * (i % 2 == 0 ? 1.8f : 0.55f);
            var shape = (Waveform)(i % 4);
            Add(assets, s.SoundDatabase.genericFX[i], key => ClipGenerator.Sweep(key, from, to, 0.18f, shape, 0.3f, Rate));
        }
        int effect = 0;
        foreach (var key in EffectSounds(lua))
        {
            // Counts keys that Add then skips as well, so an effect's sound does not depend on
            // which others have files. Lengths cycle through 0.15, 0.18, 0.21 and 0.12 s.
            int seed = ++effect;
            Add(assets, key, k => ClipGenerator.Noise(k, 0.12f + 0.03f * (seed % 4), 0.4f, 100 + seed, Rate));
        }
        foreach (var character in lua.Characters)
        {
            // Each character speaks at its own pitch; a group's clips differ a little from each other.
            float pitch = 150f + 45f * (character.characterId % 4);
            foreach (var group in character.CharacterSounds.Sounds)
                for (int i = 0; i < group.sounds.Count; i++)
                {
                    string hash = group.hash;
                    // Each further clip of a group is 8 percent of the base pitch higher: 150,
                    // 162, 174 Hz.
                    float variant = 1f + 0.08f * i;
                    Add(assets, group.sounds[i], key => Voice(key, hash, pitch * variant, 11 + i));
                }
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

    /// <summary>
    /// Yields names as they are stored, possibly empty or repeated, and leaves the filtering to
    /// Add.
    /// </summary>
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

    /// <summary>
    /// A short voiced cry: a buzzing pitch whose harmonics are shaped by two vowel resonances, gliding the
    /// way the line goes (a call on a respawn, a groan on a death, a rising shout for a transformation, a
    /// two-beat laugh on a defeat).
    /// </summary>
    private static AudioClip Voice(string key, string hash, float pitch, int seed)
    {
        // from and to are factors on the speaker's pitch, and beats is the number of loudness
        // pulses. A death at 150 Hz glides from 165 down to 90 Hz in 0.55 s.
        var (seconds, from, to, beats) = hash switch
        {
            "Death" => (0.55f, 1.1f, 0.6f, 1),
            "Transformation" => (0.7f, 0.8f, 1.5f, 1),
            "Defeat" => (0.45f, 1.2f, 1.0f, 2),
            _ => (0.3f, 0.9f, 1.2f, 1),
        };
        var (f1, f2) = hash == "Death" ? (500f, 900f) : (750f, 1250f);
        int n = (int)(seconds * Rate);
        var samples = new short[n];
        var noise = new Random(seed);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // A linear glide with a slight vibrato on top: 5.5 swings a second, 1.5 percent either
            // way.
            float f = pitch * (from + (to - from) * t) * (1 + 0.015f * MathF.Sin(2 * MathF.PI * 5.5f * i / Rate));
            // The phase is summed sample by sample, in cycles, because the frequency keeps
            // changing; multiplying the current frequency by the elapsed time would distort the
            // glide.
            phase += f / Rate;
            float v = 0;
            // Harmonics stop at 3500 Hz, well under half the sample rate (11025 Hz), so they
            // cannot fold back as false tones.
            for (int h = 1; h * f < 3500f; h++)
            {
                float hf = h * f;
                float gain = Resonance(hf, f1, 140f) + 0.6f * Resonance(hf, f2, 200f);
                v += gain * MathF.Sin((float)(2 * Math.PI * phase * h)) / h;
            }
            v += 0.04f * (float)(noise.NextDouble() * 2 - 1);
            // Runs from 0 to 1 within each beat; with two beats it starts over at the middle of
            // the clip. The envelope rises over the first twelfth and falls over the last fifth,
            // so each beat starts from silence and fades out.
            float beat = (t * beats) % 1f;
            float env = MathF.Min(1f, beat * 12f) * MathF.Min(1f, (1 - beat) * 5f);
            // Clamped before the cast, since a sum beyond the 16-bit range would not survive it
            // and would be heard as a crackle.
            samples[i] = (short)Math.Clamp(v * env * 0.18f * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return new AudioClip(key, samples, 1, Rate);
    }

    /// <summary>
    /// Gain is 1 at the centre, 0.5 one width away and 0.2 at two widths: for centre 500 and width
    /// 140, 640 Hz gives 0.5.
    /// </summary>
    private static float Resonance(float f, float centre, float width)
    {
        float d = (f - centre) / width;
        return 1f / (1f + d * d);
    }

    /// <summary>A soft arpeggio that loops without a seam.</summary>
    private static AudioClip Theme(string key, float[] notes, float amplitude)
    {
        const float noteSeconds = 0.3f;
        int perNote = (int)(noteSeconds * Rate);
        // Room for the notes twice over, the second pass an octave lower. Six notes make 12 * 6615
        // = 79380 samples, or 3.6 s.
        var samples = new short[perNote * notes.Length * 2];
        for (int n = 0; n < notes.Length * 2; n++)
        {
            float f = notes[n % notes.Length] * (n >= notes.Length ? 0.5f : 1f);
            for (int i = 0; i < perNote; i++)
            {
                float t = i / (float)Rate;
                // A 10 ms attack avoids a click at the note's start; the decay leaves about 0.41
                // of the level after 0.3 s.
                float env = MathF.Min(1f, i / (0.01f * Rate)) * MathF.Exp(-3f * t);
                float v = (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t)) * env * amplitude;
                samples[n * perNote + i] = (short)Math.Clamp(v * short.MaxValue, short.MinValue, short.MaxValue);
            }
        }
        return new AudioClip(key, samples, 1, Rate);
    }
}
