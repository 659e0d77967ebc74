using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Animation;

/// <summary>
/// A timed set of changes to an object tree: sprite frames and property curves, each on a child found
/// by a slash-separated path ("" is the animated object itself), plus events.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds; a clip of length 0 is a pose.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    public List<SpriteTrack> SpriteTracks { get; } = new();

    public List<PropertyCurve> Curves { get; } = new();

    public List<AnimationEvent> Events { get; } = new();

    /// <summary>A clip that shows the sprites in turn at a frame rate on the animated object's sprite renderer.</summary>
    public static AnimationClip FromFrames(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop = true, string path = "")
    {
        if (frames.Count == 0) throw new ArgumentException("A sprite clip needs at least one frame.", nameof(frames));
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        var clip = new AnimationClip(name, frames.Count / framesPerSecond, loop);
        var track = new SpriteTrack(path);
        for (int i = 0; i < frames.Count; i++) track.Frames.Add(new SpriteKeyframe(i / framesPerSecond, frames[i]));
        clip.SpriteTracks.Add(track);
        return clip;
    }

    public AnimationClip AddCurve(AnimatedProperty property, AnimationCurve curve, string path = "")
    {
        Curves.Add(new PropertyCurve(path, property, curve));
        return this;
    }

    public AnimationClip AddEvent(float time, string function, object? argument = null)
    {
        Events.Add(new AnimationEvent(time, function, argument));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>Sprites shown from their times on, on the sprite renderer at Path.</summary>
public sealed class SpriteTrack
{
    public SpriteTrack(string path) => Path = path ?? "";

    public string Path { get; }

    public List<SpriteKeyframe> Frames { get; } = new();

    /// <summary>The frame showing at a time (the last one whose time has come).</summary>
    public Sprite? FrameAt(float time)
    {
        Sprite? s = Frames.Count > 0 ? Frames[0].Sprite : null;
        for (int i = 1; i < Frames.Count && Frames[i].Time <= time + 1e-5f; i++) s = Frames[i].Sprite;
        return s;
    }
}

public readonly record struct SpriteKeyframe(float Time, Sprite? Sprite);

/// <summary>A curve driving one property of the object at Path.</summary>
public sealed record PropertyCurve(string Path, AnimatedProperty Property, AnimationCurve Curve);
