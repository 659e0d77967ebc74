using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Net;

/// <summary>
/// The state component for plain networked objects: like <see cref="NetworkSync"/> over the state stream,
/// and the owner's copy also pushes its position to the server with unreliable "Move" messages at the
/// view's send rate. A proxy snaps to a target farther than <see cref="maxDistance"/> and otherwise catches
/// up at a capped speed, slowing down over the last stretch.
/// </summary>
public class NetworkSync2D : Behaviour, INetworkStreamed
{
    public const string Move = "Move";

    public float maxSpeed = 4.6f;
    public float arrivalDistance = 1f;
    public float maxDistance = 10f;
    /// <summary>Move the object (false: only follow the states).</summary>
    public bool moveCharacter = true;
    /// <summary>The owner's copy sends "Move".</summary>
    public bool syncPosition = true;
    public float rotationDamping = 0.85f;

    private float _arrivalSpeed;
    private Vector3 _targetDir;
    private float _targetDistance;
    private bool _firstState = true;
    private double _serverLastTimestamp = double.NegativeInfinity;
    private float _rotation, _targetRotation;
    private NetworkView? _view;
    private bool _initialized;

    public bool IsInitialized => _initialized;
    public float TargetDistance => _targetDistance;
    public double ServerLastTimestamp => _serverLastTimestamp;

    /// <summary>Stays (0, 0, 0): nothing measures it, so receivers extrapolate nothing.</summary>
    public Vector3 CurrentVelocity { get; private set; }

    protected override void Awake()
    {
        _arrivalSpeed = maxSpeed / arrivalDistance;
        _view = SceneObject.GetComponent<NetworkView>();
        _rotation = _targetRotation = SceneObject.Transform.Rotation;
    }

    private bool IsOwner => _view?.IsMine ?? false;

    private Vector3 Position3 => new(SceneObject.Transform.Position, 0);

    // Runs once the view has its id; the owner's copy then only sends.
    private void Initialize()
    {
        _initialized = true;
        if (!IsOwner) return;
        _view!.On(Move, (Action<Vector3, Vector3, NetMessageInfo>)OnMove);
        if (syncPosition) StartRoutine(Sending());
    }

    private IEnumerator Sending()
    {
        while (!IsDestroyed && _view != null && !_view.IsDestroyed)
        {
            yield return Kelvorn.Engine.Timing.Wait.Seconds(1f / Math.Max(1f, _view.SendRate));
            _view.Send(Move, Delivery.Unreliable, Position3, CurrentVelocity);
        }
    }

    protected override void Update()
    {
        if (!_initialized)
        {
            if (_view == null || _view.ViewId == 0) return;
            Initialize();
        }
        if (IsOwner) return;
        _rotation += (_targetRotation - _rotation) * rotationDamping;
        SceneObject.Transform.Rotation = _rotation;
        if (_targetDistance == 0) return;
        float speed = _targetDistance > arrivalDistance ? maxSpeed : _targetDistance * _arrivalSpeed;
        float step = Math.Min(speed * Host.Time.DeltaTime, _targetDistance);
        if (moveCharacter) SceneObject.Transform.Position += new Vector2(_targetDir.X, _targetDir.Y) * step;
        _targetDistance -= step;
        if (_targetDistance < 1e-5f) _targetDistance = 0;
    }

    /// <summary>A "Move" from the object's owner, newer than the last state applied.</summary>
    public void OnMove(Vector3 position, Vector3 velocity, NetMessageInfo info)
    {
        if (_view == null || info.SenderId != _view.OwnerId || info.ServerTimestamp <= _serverLastTimestamp) return;
        _serverLastTimestamp = info.ServerTimestamp;
        Apply(position, velocity, info.ServerTimestamp);
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write(Position3);
        writer.Write(CurrentVelocity);
    }

    public void ReadState(StateReader reader)
    {
        var p = reader.ReadVector3();
        var v = reader.ReadVector3();
        Apply(p, v, reader.Info.ServerTimestamp);
    }

    private void Apply(Vector3 position, Vector3 velocity, double timeStamp)
    {
        double now = _view?.Client?.ServerTime ?? timeStamp;
        var target = position + velocity * (float)Math.Max(0, now - timeStamp);
        var offset = target - Position3;
        offset.Z = 0;
        float distance = offset.Length();
        if (_firstState || distance > maxDistance)
        {
            _firstState = false;
            _targetDistance = 0;
            SceneObject.Transform.Position = new Vector2(target.X, target.Y);
            return;
        }
        _targetDistance = distance;
        if (distance > 0) _targetDir = offset / distance;
    }
}
