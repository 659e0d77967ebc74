namespace Kelvorn.Engine.Animation;

/// <summary>A value over time: linear between keys, held before the first and after the last; Stepped holds each key until the next.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys) : this(false, keys) { }

    public AnimationCurve(bool stepped, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
        Stepped = stepped;
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value));

    public bool Stepped { get; }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public float Duration => _keys[^1].Time;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (time >= _keys[i].Time) continue;
            var a = _keys[i - 1];
            if (Stepped) return a.Value;
            var b = _keys[i];
            return a.Value + (b.Value - a.Value) * ((time - a.Time) / (b.Time - a.Time));
        }
        return _keys[^1].Value;
    }
}

/// <summary>A value at a time, seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);
