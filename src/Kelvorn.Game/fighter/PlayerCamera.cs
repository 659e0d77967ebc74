using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The follow camera of the gameplay scene: it springs toward its target's position less the map's
/// offset and keeps its centre inside the map's limits (widened a little on 16:9 screens). With no
/// target it holds where it was put.
/// </summary>
public class PlayerCamera : Behaviour
{
    /// <summary>Seconds the spring takes to close most of the distance.</summary>
    public float smoothTime = 0.15f;

    private Transform? _target;
    private Vector2 _ajuste;
    private Vector2 _velocity;
    private float _size = 2.5f;
    private Vector2 _min = new(float.NegativeInfinity), _max = new(float.PositiveInfinity);

    /// <summary>The camera's current position.</summary>
    public Vector2 GetPos() => Transform.Position;

    /// <summary>The followed fighter, or null.</summary>
    public Transform? Target => _target is { SceneObject.IsDestroyed: false } ? _target : null;

    /// <summary>How far the limits widen on each side for a screen shape (aspect × 10, truncated).</summary>
    public static float AspectMargin(float aspect) => (int)(aspect * 10) == 17 ? 1.1f : 0f;

    /// <summary>The lens size, offset and limits of a map, and where the camera starts.</summary>
    public void Configure(float size, Vector2 offset, Vector2 min, Vector2 max, Vector2 initialPosition)
    {
        var lens = SceneObject.GetComponent<Camera>();
        float margin = AspectMargin(lens?.Aspect ?? 16f / 9f);
        // A map whose limits were left at zero would pin the camera: such limits do not bind.
        bool bounded = max.X > min.X && max.Y > min.Y;
        _min = bounded ? new Vector2(min.X - margin, min.Y) : new Vector2(float.NegativeInfinity);
        _max = bounded ? new Vector2(max.X + margin, max.Y) : new Vector2(float.PositiveInfinity);
        _size = size > 0 ? size : _size;
        if (lens != null) lens.OrthographicSize = _size;
        _ajuste = offset;
        float y = initialPosition.Y < _min.Y ? _min.Y : initialPosition.Y - _ajuste.Y;
        Transform.Position = new Vector2(Math.Clamp(initialPosition.X, _min.X, _max.X), y);
    }

    /// <summary>Follows a target; without adjustment the camera sits exactly on the clamped target.</summary>
    public void OwnerIt(Transform target, bool adjust = true)
    {
        if (SceneObject.GetComponent<Camera>() is { } lens) lens.OrthographicSize = _size;
        _target = target;
        _velocity = Vector2.Zero;
        var offset = adjust ? _ajuste : Vector2.Zero;
        var p = target.Position;
        float x = Math.Clamp(p.X, _min.X, _max.X) - offset.X;
        float y = p.Y < _min.Y ? _min.Y : p.Y - offset.Y;
        Transform.Position = new Vector2(x, y);
    }

    /// <summary>Lets go of the target; the reason is for diagnostics only.</summary>
    public void GoodByeCamera(string reason)
    {
        _ = reason;
        _target = null;
    }

    /// <summary>Puts the camera at a place at once (inside the limits).</summary>
    public void MoveTo(Vector2 position) => Transform.Position = Vector2.Clamp(position, _min, _max);

    protected override void LateUpdate()
    {
        var target = Target;
        if (target == null) return;
        float dt = Host.Time.DeltaTime;
        var p = Transform.Position;
        var goal = target.Position - _ajuste;
        float x = SmoothDamp(p.X, goal.X, ref _velocity.X, smoothTime, dt);
        float y = SmoothDamp(p.Y, goal.Y, ref _velocity.Y, smoothTime, dt);
        Transform.Position = Vector2.Clamp(new Vector2(x, y), _min, _max);
    }

    /// <summary>A critically damped spring toward the goal, without a speed cap.</summary>
    public static float SmoothDamp(float current, float goal, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - goal;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return goal + (change + temp) * exp;
    }
}
