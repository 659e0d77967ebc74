using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The follow camera of the gameplay scene: it springs toward its target's position less the map's
/// offset and keeps its centre inside the map's limits, widened at the sides on narrower screens. With no
/// target it holds where it was put. Its effects (death zoom, shakes) and the fighter registry live on
/// the same object.
/// </summary>
public class PlayerCamera : Behaviour
{
    /// <summary>Seconds the spring takes to close most of the distance.</summary>
    public float smoothTime = 0.3f;

    private Transform? _target;
    private Vector2 _ajuste;
    private Vector2 _velocity;
    private float _size = 2.5f;
    // The map's own limits, and the effective ones the follow keeps to (x widened by the screen margin).
    private Vector2 _limitMin = new(float.NegativeInfinity), _limitMax = new(float.PositiveInfinity);
    private Vector2 _min = new(float.NegativeInfinity), _max = new(float.PositiveInfinity);
    private Vector2 _appliedShake;

    public CameraEffects? cameraEffects;
    public PlayerManager? playerManager;

    /// <summary>Following is on.</summary>
    public bool followPlayer;

    protected override void Awake()
    {
        cameraEffects = GetComponent<CameraEffects>() ?? SceneObject.AddComponent<CameraEffects>();
        playerManager = GetComponent<PlayerManager>() ?? SceneObject.AddComponent<PlayerManager>();
    }

    /// <summary>The camera's current position.</summary>
    public Vector2 GetPos() => Transform.Position;

    /// <summary>The followed fighter, or null.</summary>
    public Transform? Target => followPlayer && _target is { SceneObject.IsDestroyed: false } ? _target : null;

    /// <summary>How far the x limits widen on each side for a screen shape, by aspect × 10 truncated.</summary>
    public static float AspectMargin(float aspect) => (int)(aspect * 10) switch
    {
        15 or 16 => 1.54f,
        17 or 18 => 1.1f,
        20 => 0.55f,
        _ => 0f,
    };

    /// <summary>The main camera's aspect × 10, truncated.</summary>
    public int GetAspectRatio() => (int)((SceneObject.GetComponent<Camera>()?.Aspect ?? 16f / 9f) * 10);

    /// <summary>The lens size, offset and limits of a map, and where the camera starts.</summary>
    public void Configure(float size, Vector2 offset, Vector2 min, Vector2 max, Vector2 initialPosition)
    {
        var lens = SceneObject.GetComponent<Camera>();
        float margin = AspectMargin(lens?.Aspect ?? 16f / 9f);
        // A map whose limits were left at zero would pin the camera: such limits do not bind.
        bool bounded = max.X > min.X && max.Y > min.Y;
        _limitMin = bounded ? min : new Vector2(float.NegativeInfinity);
        _limitMax = bounded ? max : new Vector2(float.PositiveInfinity);
        _min = bounded ? new Vector2(min.X - margin, min.Y) : _limitMin;
        _max = bounded ? new Vector2(max.X + margin, max.Y) : _limitMax;
        _size = size > 0 ? size : _size;
        if (lens != null) lens.OrthographicSize = _size;
        _ajuste = offset;
        float y = initialPosition.Y < _limitMin.Y ? _limitMin.Y : initialPosition.Y - _ajuste.Y;
        Place(new Vector2(Math.Clamp(initialPosition.X, _limitMin.X, _limitMax.X), y));
    }

    /// <summary>Follows a target; without adjustment the camera sits exactly on the clamped target.</summary>
    public void OwnerIt(Transform target, bool adjust = true)
    {
        if (SceneObject.GetComponent<Camera>() is { } lens) lens.OrthographicSize = _size;
        Enabled = true;
        _target = target;
        _velocity = Vector2.Zero;
        var offset = adjust ? _ajuste : Vector2.Zero;
        var p = target.Position;
        float x = Math.Clamp(p.X, _limitMin.X, _limitMax.X) - offset.X;
        float y = p.Y < _limitMin.Y ? _limitMin.Y : p.Y - offset.Y;
        Place(new Vector2(x, y));
        followPlayer = true;
    }

    /// <summary>Puts the camera at a point inside the map's limits (x held between them, y not below the floor limit).</summary>
    public void SetPosition(float x, float y, bool stopFollowPlayer)
    {
        followPlayer = !stopFollowPlayer;
        Place(new Vector2(Math.Clamp(x, _limitMin.X, _limitMax.X), Math.Max(y, _limitMin.Y)));
    }

    /// <summary>Lets go of the target; the reason is for diagnostics only.</summary>
    public void GoodByeCamera(string reason)
    {
        _ = reason;
        followPlayer = false;
        _target = null;
    }

    /// <summary>Puts the camera at a place at once (inside the effective limits).</summary>
    public void MoveTo(Vector2 position) => Place(Vector2.Clamp(position, _min, _max));

    private void Place(Vector2 position)
    {
        Transform.Position = position + _appliedShake;
    }

    protected override void LateUpdate()
    {
        var shake = cameraEffects?.Offset ?? Vector2.Zero;
        var rest = Transform.Position - _appliedShake;
        var target = Target;
        if (target != null)
        {
            float dt = Host.Time.DeltaTime;
            var goal = target.Position - _ajuste;
            float x = SmoothDamp(rest.X, goal.X, ref _velocity.X, smoothTime, dt);
            float y = SmoothDamp(rest.Y, goal.Y, ref _velocity.Y, smoothTime, dt);
            rest = Vector2.Clamp(new Vector2(x, y), _min, _max);
        }
        else if (shake == _appliedShake) return;
        _appliedShake = shake;
        Transform.Position = rest + shake;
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
