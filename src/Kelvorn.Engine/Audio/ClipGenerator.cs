/*
 * Builds 16-bit mono samples in memory and wraps them in clips. Tone is a sweep between two equal
 * frequencies, so Sweep holds the only oscillator loop. Sweep and Noise follow one path:
 * FrameCount checks the length and rate and sizes the array, then each raw value is scaled by the
 * amplitude and Envelope and rounded by ToPcm.
 */
namespace Kelvorn.Engine.Audio;

/// <summary>
/// Makes clips by code (tones, noise, sweeps) for effects that have no recorded sound. Every clip fades
/// in and out over a few milliseconds so that it starts and stops without a click.
/// </summary>
public static class ClipGenerator
{
    public const int DefaultSampleRate = 44100;

    private const float FadeSeconds = 0.005f;

    /// <summary>A mono tone of one frequency.</summary>
    public static AudioClip Tone(string key, float frequency, float seconds, Waveform shape = Waveform.Sine,
        float amplitude = 0.5f, int sampleRate = DefaultSampleRate)
        => Sweep(key, frequency, frequency, seconds, shape, amplitude, sampleRate);

    /// <summary>A mono tone gliding from one frequency to another.</summary>
    public static AudioClip Sweep(string key, float fromFrequency, float toFrequency, float seconds,
        Waveform shape = Waveform.Sine, float amplitude = 0.5f, int sampleRate = DefaultSampleRate)
    {
        // The comparisons are negated so that NaN, which fails them, is refused along with zero
        // and negatives.
        if (!(fromFrequency > 0) || !(toFrequency > 0) || float.IsInfinity(fromFrequency) || float.IsInfinity(toFrequency))
            throw new ArgumentOutOfRangeException(nameof(fromFrequency), "Frequencies must be positive.");
        int frames = FrameCount(seconds, sampleRate);
        var samples = new short[frames];
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            // Dividing by frames - 1 puts the last frame on toFrequency; a single frame would
            // divide by zero.
            double t = frames <= 1 ? 0 : (double)i / (frames - 1);
            double freq = fromFrequency + (toFrequency - fromFrequency) * t;
            samples[i] = ToPcm(Shape(shape, phase) * amplitude * Envelope(i, frames, sampleRate));
            // Phase counts cycles and is summed, so a changing frequency never makes the wave
            // jump: 441 Hz at 44100 adds 0.01 per frame. Dropping the whole part keeps it below 1,
            // as Shape expects.
            phase += freq / sampleRate;
            phase -= Math.Floor(phase);
        }
        return new AudioClip(key, samples, 1, sampleRate);
    }

    /// <summary>Mono white noise; the same seed gives the same clip.</summary>
    public static AudioClip Noise(string key, float seconds, float amplitude = 0.5f, int seed = 1,
        int sampleRate = DefaultSampleRate)
    {
        int frames = FrameCount(seconds, sampleRate);
        var samples = new short[frames];
        var random = new Random(seed);
        for (int i = 0; i < frames; i++)
            samples[i] = ToPcm((random.NextDouble() * 2 - 1) * amplitude * Envelope(i, frames, sampleRate));
        return new AudioClip(key, samples, 1, sampleRate);
    }

    /// <summary>A clip of silence.</summary>
    public static AudioClip Silence(string key, float seconds, int sampleRate = DefaultSampleRate)
        => new(key, new short[FrameCount(seconds, sampleRate)], 1, sampleRate);

    private static int FrameCount(float seconds, int sampleRate)
    {
        if (!(seconds > 0) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), "A generated clip lasts more than 0 and at most 600 seconds.");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be 8000 to 192000.");
        // At most 600 × 192000 = 115,200,000 frames, which fits an int; a length that rounds to
        // zero still gets one frame.
        return Math.Max(1, (int)Math.Round(seconds * sampleRate));
    }

    private static double Shape(Waveform shape, double phase) => shape switch
    {
        Waveform.Square => phase < 0.5 ? 1 : -1,
        Waveform.Triangle => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase,
        Waveform.Sawtooth => 2 * phase - 1,
        _ => Math.Sin(2 * Math.PI * phase),
    };

    /// <summary>
    /// Gain rises with the distance to the nearer end: at 44100 Hz the fade is 220.5 frames, so
    /// frame 0 gets 0 and frame 110 about 0.5. In short clips the fades shrink to half the length
    /// each; a single frame keeps full gain.
    /// </summary>
    private static double Envelope(int i, int frames, int sampleRate)
    {
        double fade = Math.Min(FadeSeconds * sampleRate, frames / 2.0);
        if (fade < 1) return 1;
        double fromEdge = Math.Min(i, frames - 1 - i);
        return fromEdge >= fade ? 1 : fromEdge / fade;
    }

    /// <summary>
    /// Clamping first makes loud input clip instead of wrapping to the opposite sign.
    /// </summary>
    private static short ToPcm(double value) => (short)Math.Round(Math.Clamp(value, -1, 1) * short.MaxValue);
}
