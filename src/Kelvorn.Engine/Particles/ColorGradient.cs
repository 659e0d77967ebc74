/*
 * Sorts a copy of its colour keys by time once at construction, so Evaluate can scan forward for
 * the first key at or after the requested time.
 */
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Particles;

/// <summary>Colours at times 0..1, blended linearly between keys.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static ColorGradient Between(Color start, Color end) => new((0, start), (1, end));

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t > _keys[i].Time) continue;
            var (t0, c0) = _keys[i - 1];
            var (t1, c1) = _keys[i];
            // Here t lies between the two keys: with times 0.2 and 0.6, t = 0.3 gives weight 0.25.
            return Color.Lerp(c0, c1, t1 <= t0 ? 1 : (t - t0) / (t1 - t0));
        }
        return _keys[^1].Color;
    }
}
