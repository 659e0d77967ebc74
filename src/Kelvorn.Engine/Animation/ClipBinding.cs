using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Animation;

/// <summary>
/// A clip's tracks resolved to the objects of one tree, so sampling finds no paths per frame. The owner
/// resolves it again in place (allocating nothing) when what it plays may have moved on, e.g. when its
/// animator is handed another controller.
/// </summary>
internal sealed class ClipBinding
{
    private readonly AnimationClip _clip;
    private readonly SpriteRenderer?[] _spriteTargets;
    private readonly SceneObject?[] _curveTargets;
    // Colour curves tint a sprite renderer, else a text renderer, of the animated object.
    private readonly Renderer?[] _curveRenderers;

    public ClipBinding(AnimationClip clip, SceneObject root, int stamp)
    {
        _clip = clip;
        _spriteTargets = new SpriteRenderer?[clip.SpriteTracks.Count];
        _curveTargets = new SceneObject?[clip.Curves.Count];
        _curveRenderers = new Renderer?[clip.Curves.Count];
        Bind(root, stamp);
    }

    public AnimationClip Clip => _clip;

    /// <summary>The owner's count of the last time this binding was resolved for it.</summary>
    public int Stamp { get; private set; }

    /// <summary>
    /// Resolves every track under root afresh, into the arrays made for the clip. A clip whose track lists
    /// changed size since is not resolved in place: the caller makes a new binding (see Fits).
    /// </summary>
    public void Bind(SceneObject root, int stamp)
    {
        Stamp = stamp;
        var clip = _clip;
        for (int i = 0; i < _spriteTargets.Length; i++)
        {
            var o = Resolve(root, clip.SpriteTracks[i].Path);
            _spriteTargets[i] = o?.GetComponent<SpriteRenderer>();
            if (o != null && _spriteTargets[i] == null) Log.Write($"Clip '{clip.Name}': '{o.Name}' has no sprite renderer.");
        }
        for (int i = 0; i < _curveTargets.Length; i++)
        {
            _curveTargets[i] = Resolve(root, clip.Curves[i].Path);
            var target = _curveTargets[i];
            _curveRenderers[i] = target == null ? null : target.GetComponent<SpriteRenderer>() ?? (Renderer?)target.GetComponent<TextRenderer>();
        }
    }

    /// <summary>Whether the clip still has the tracks this binding was made for.</summary>
    public bool Fits => _spriteTargets.Length == _clip.SpriteTracks.Count && _curveTargets.Length == _clip.Curves.Count;

    private static SceneObject? Resolve(SceneObject root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = Find(root.Transform, path);
        if (t == null) Log.Write($"Animated path '{path}' was not found under '{root.Name}'.");
        return t?.SceneObject;
    }

    /// <summary>The child at a slash-separated path of names (each the first child of that name), without splitting the path.</summary>
    internal static Transform? Find(Transform from, string path)
    {
        var t = from;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Applies the clip's values at a time (seconds).</summary>
    public void Sample(float time)
    {
        for (int i = 0; i < _spriteTargets.Length; i++)
        {
            var r = _spriteTargets[i];
            if (r == null || r.IsDestroyed) continue;
            r.Sprite = _clip.SpriteTracks[i].FrameAt(time);
        }
        for (int i = 0; i < _curveTargets.Length; i++)
        {
            var o = _curveTargets[i];
            if (o == null || o.IsDestroyed) continue;
            var curve = _clip.Curves[i];
            float v = curve.Curve.Evaluate(time);
            var t = o.Transform;
            switch (curve.Property)
            {
                case AnimatedProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
                case AnimatedProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
                case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
                case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
                case AnimatedProperty.Rotation: t.LocalRotation = v; break;
                case AnimatedProperty.Active: o.SetActive(v >= 0.5f); break;
                default: SampleColor(_curveRenderers[i], curve.Property, v); break;
            }
        }
    }

    private static void SampleColor(Renderer? r, AnimatedProperty p, float v)
    {
        if (r == null || r.IsDestroyed) return;
        switch (r)
        {
            case SpriteRenderer s: s.Color = WithChannel(s.Color, p, v); break;
            case TextRenderer t: t.Color = WithChannel(t.Color, p, v); break;
        }
    }

    private static Graphics.Color WithChannel(Graphics.Color c, AnimatedProperty p, float v) => p switch
    {
        AnimatedProperty.ColorR => c with { R = v },
        AnimatedProperty.ColorG => c with { G = v },
        AnimatedProperty.ColorB => c with { B = v },
        _ => c with { A = v },
    };
}
