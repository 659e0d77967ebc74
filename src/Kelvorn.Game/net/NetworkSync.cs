using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Net;

/// <summary>
/// A fighter's position over the state stream. The owner's copy writes its position and its measured
/// velocity (units a second), then its energy and health; a proxy drops stale states, places itself at the first one and then
/// catches up with the newest target at a capped speed, slowing down over the last stretch.
/// </summary>
public class NetworkSync : Behaviour, INetworkStreamed
{
    /// <summary>Longest extrapolation ahead of a state, in seconds and in units: a bad clock sample or a jump must not fling the proxy.</summary>
    public const float MaxExtrapolation = 0.5f;
    public const float MaxExtrapolationDistance = 1f;

    public float maxSpeed = 4.6f;
    public float arrivalDistance = 1f;
    private float _arrivalSpeed;
    private Vector3 _targetDir;
    private float _targetDistance;
    private bool _firstState = true;
    private Vector3 _currentVelocity;
    private double _serverLastTimestamp = double.NegativeInfinity;
    private Vector3 _lastWritten;
    private double _lastWriteTime = double.NaN;
    private NetworkView? _view;
    private bool _correcting;

    /// <summary>Past this distance a correction places the owner at once rather than carrying it there.</summary>
    public const float CorrectionSnapDistance = 4f;

    /// <summary>Run once, when the first state has placed the proxy.</summary>
    public Action? OnFirstState { get; set; }

    public float TargetDistance => _targetDistance;

    public double ServerLastTimestamp => _serverLastTimestamp;

    public Vector3 CurrentVelocity => _currentVelocity;

    /// <summary>The newest target the proxy is moving to.</summary>
    public Vector2 Target { get; private set; }

    private bool IsOwner => _view?.IsMine ?? false;

    protected override void Awake()
    {
        _arrivalSpeed = maxSpeed / arrivalDistance;
        _view = SceneObject.GetComponent<NetworkView>();
        _stats = SceneObject.GetComponent<Kelvorn.Game.Fighter.StatSyncStreamer>();
    }

    // The fighter's energy and health ride after the position, when the copy has them.
    private Kelvorn.Game.Fighter.StatSyncStreamer? _stats;

    private Vector3 Position3 => new(SceneObject.Transform.Position, 0);

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        if ((IsOwner && !_correcting) || _targetDistance == 0) return;

        float speed = _targetDistance > arrivalDistance ? maxSpeed : _targetDistance * _arrivalSpeed;
        float step = Math.Min(speed * dt, _targetDistance);
        Place(SceneObject.Transform.Position + new Vector2(_targetDir.X, _targetDir.Y) * step);
        _targetDistance -= step;
        if (_targetDistance < 1e-5f)
        {
            _targetDistance = 0;
            _correcting = false;
        }
    }

    /// <summary>The owner writes its position and its velocity over the last send interval, in units a second.</summary>
    public void WriteState(StateWriter writer)
    {
        var position = Position3;
        double now = Host.Time.TimeSinceStart;
        if (!double.IsNaN(_lastWriteTime) && now > _lastWriteTime) _currentVelocity = (position - _lastWritten) / (float)(now - _lastWriteTime);
        _lastWritten = position;
        _lastWriteTime = now;
        writer.Write(position);
        writer.Write(_currentVelocity);
        _stats?.WriteState(writer);
    }

    public void ReadState(StateReader reader)
    {
        var p = reader.ReadVector3();
        var v = reader.ReadVector3();
        bool hasStats = Kelvorn.Game.Fighter.StatSyncStreamer.TryReadState(reader, out float energy, out float health);
        double t = reader.Info.ServerTimestamp;
        if (t <= _serverLastTimestamp) return;
        _serverLastTimestamp = t;
        if (hasStats) _stats?.Read(energy, health);
        double now = _view?.Client?.ServerTime ?? t;
        float d = (float)Math.Clamp(now - t, 0, MaxExtrapolation);
        var ahead = v * d;
        ahead.Z = 0;
        if (ahead.Length() > MaxExtrapolationDistance) ahead *= MaxExtrapolationDistance / ahead.Length();
        var target = p + ahead;
        Target = new Vector2(target.X, target.Y);
        if (_firstState)
        {
            _firstState = false;
            _targetDistance = 0;
            SceneObject.Transform.Position = Target;
            OnFirstState?.Invoke();
            return;
        }
        var offset = target - Position3;
        offset.Z = 0;
        _targetDistance = offset.Length();
        _targetDir = _targetDistance > 0 ? offset / _targetDistance : Vector3.Zero;
    }

    /// <summary>Places the fighter at once; states sent before the time stamp are ignored.</summary>
    public void Teleport(Vector3 position, double timeStamp)
    {
        _targetDistance = 0;
        _serverLastTimestamp = timeStamp;
        SceneObject.Transform.Position = new Vector2(position.X, position.Y);
    }

    /// <summary>
    /// The server has the owner's fighter elsewhere (it refused a move): the owner goes there the way a proxy
    /// catches up with its target, or at once when it is far.
    /// </summary>
    public void Correct(Vector2 position)
    {
        var offset = position - SceneObject.Transform.Position;
        float distance = offset.Length();
        if (distance > CorrectionSnapDistance)
        {
            Place(position);
            _targetDistance = 0;
            _correcting = false;
            return;
        }
        _targetDistance = distance;
        _targetDir = distance > 0 ? new Vector3(offset / distance, 0) : Vector3.Zero;
        _correcting = distance > 0;
    }

    private void Place(Vector2 at)
    {
        if (IsOwner && SceneObject.GetComponent<Kelvorn.Engine.Physics.RigidBody2D>() is { } rb) rb.Position = at;
        else SceneObject.Transform.Position = at;
    }

    public void TeleportRPC(double timeStamp) => _serverLastTimestamp = timeStamp;
}
