using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Animation;

/// <summary>A clip's tracks resolved to the objects of one tree, once, so sampling finds no paths per frame.</summary>
internal sealed class ClipBinding
{
    private readonly AnimationClip _clip;
    private readonly SpriteRenderer?[] _spriteTargets;
    private readonly SceneObject?[] _curveTargets;
    // Colour curves tint a sprite renderer, else a text renderer, of the animated object.
    private readonly Renderer?[] _curveRenderers;

    public ClipBinding(AnimationClip clip, SceneObject root)
    {
        _clip = clip;
        _spriteTargets = new SpriteRenderer?[clip.SpriteTracks.Count];
        for (int i = 0; i < _spriteTargets.Length; i++)
        {
            var o = Resolve(root, clip.SpriteTracks[i].Path);
            _spriteTargets[i] = o?.GetComponent<SpriteRenderer>();
            if (o != null && _spriteTargets[i] == null) Log.Write($"Clip '{clip.Name}': '{o.Name}' has no sprite renderer.");
        }
        _curveTargets = new SceneObject?[clip.Curves.Count];
        _curveRenderers = new Renderer?[clip.Curves.Count];
        for (int i = 0; i < _curveTargets.Length; i++)
        {
            _curveTargets[i] = Resolve(root, clip.Curves[i].Path);
            var target = _curveTargets[i];
            _curveRenderers[i] = target == null ? null : target.GetComponent<SpriteRenderer>() ?? (Renderer?)target.GetComponent<TextRenderer>();
        }
    }

    public AnimationClip Clip => _clip;

    private static SceneObject? Resolve(SceneObject root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = root.Transform.Find(path);
        if (t == null) Log.Write($"Animated path '{path}' was not found under '{root.Name}'.");
        return t?.SceneObject;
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
