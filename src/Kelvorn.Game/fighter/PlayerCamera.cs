using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The follow camera of the gameplay scene: it eases toward its target's position plus an offset and
/// stays inside the map's limits. With no target it holds where it was put.
/// </summary>
public class PlayerCamera : Behaviour
{
    /// <summary>How fast the camera closes on its target, per second.</summary>
    public float followSpeed = 8f;

    private Transform? _target;
    private bool _adjust = true;
    private Vector2 _offset;
    private Vector2 _min = new(float.NegativeInfinity), _max = new(float.PositiveInfinity);

    /// <summary>The camera's current position.</summary>
    public Vector2 GetPos() => Transform.Position;

    /// <summary>The followed fighter, or null.</summary>
    public Transform? Target => _target is { SceneObject.IsDestroyed: false } ? _target : null;

    /// <summary>The lens size, offset and limits of a map, and where the camera starts.</summary>
    public void Configure(float size, Vector2 offset, Vector2 min, Vector2 max, Vector2 initialPosition)
    {
        _offset = offset;
        // A map whose limits were left at zero would pin the camera: such limits do not bind.
        bool bounded = max.X > min.X && max.Y > min.Y;
        _min = bounded ? min : new Vector2(float.NegativeInfinity);
        _max = bounded ? max : new Vector2(float.PositiveInfinity);
        if (SceneObject.GetComponent<Camera>() is { } lens && size > 0) lens.OrthographicSize = size;
        Transform.Position = Clamp(initialPosition);
    }

    /// <summary>Follows a fighter; without adjustment the camera jumps onto it at once.</summary>
    public void OwnerIt(Transform target, bool adjust = true)
    {
        _target = target;
        _adjust = adjust;
        if (!adjust) Transform.Position = Clamp(target.Position + _offset);
    }

    /// <summary>Lets go of the target; the reason is for diagnostics only.</summary>
    public void GoodByeCamera(string reason)
    {
        _ = reason;
        _target = null;
    }

    /// <summary>Puts the camera at a place at once (inside the limits).</summary>
    public void MoveTo(Vector2 position) => Transform.Position = Clamp(position);

    protected override void LateUpdate()
    {
        var target = Target;
        if (target == null) return;
        var goal = Clamp(target.Position + _offset);
        float t = Math.Clamp(followSpeed * Host.Time.DeltaTime, 0f, 1f);
        Transform.Position = Vector2.Lerp(Transform.Position, goal, t);
    }

    private Vector2 Clamp(Vector2 p)
    {
        var lens = SceneObject.GetComponent<Camera>();
        var half = lens == null ? Vector2.Zero : lens.WorldViewSize / 2;
        float x = ClampAxis(p.X, _min.X + half.X, _max.X - half.X);
        float y = ClampAxis(p.Y, _min.Y + half.Y, _max.Y - half.Y);
        return new Vector2(x, y);
    }

    // A view wider than the limits centres between them.
    private static float ClampAxis(float v, float lo, float hi) => lo > hi ? (lo + hi) / 2 : Math.Clamp(v, lo, hi);
}
