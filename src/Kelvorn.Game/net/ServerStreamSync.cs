using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Net;

/// <summary>
/// Moves an object the server runs (a mob, a server-run technique) toward the positions the server streams:
/// the first state and any far one place it at once, nearer ones are approached at maxSpeed and the last
/// stretch (arrivalDistance) with slowing speed; a state not newer than the last applied is dropped.
/// </summary>
public class ServerStreamSync : Behaviour, INetworkStreamed
{
    public float maxSpeed = 4.6f;
    public float maxDistance = 10f;
    public float arrivalDistance = 1f;
    public float arrivalSpeed;
    public Vector2 velocity;
    public Vector2 target;
    public Vector2 targetDir;
    public float targetDistance;
    public Vector2 prevPosition;
    public float speed;
    public bool firstState = true;
    public double lastServerTimestamp = double.NegativeInfinity;

    protected override void Awake()
    {
        arrivalSpeed = maxSpeed / arrivalDistance;
        prevPosition = Transform.Position;
    }

    public void WriteState(StateWriter writer) { }

    public void ReadState(StateReader reader)
    {
        var p = reader.ReadVector3();
        ApplyState(new Vector2(p.X, p.Y), reader.Info.ServerTimestamp);
    }

    /// <summary>One streamed position with its server time stamp.</summary>
    public void ApplyState(Vector2 position, double stamp)
    {
        if (stamp <= lastServerTimestamp || !float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        lastServerTimestamp = stamp;
        target = position;
        arrivalSpeed = maxSpeed / arrivalDistance;
        var offset = position - Transform.Position;
        float distance = offset.Length();
        if (firstState || distance > maxDistance)
        {
            firstState = false;
            Transform.Position = position;
            targetDistance = 0;
            return;
        }
        targetDistance = distance;
        targetDir = distance > 0.00001f ? offset / distance : Vector2.Zero;
    }

    protected override void LateUpdate() => Step(Host.Time.DeltaTime);

    public void Step(float dt)
    {
        if (dt > 0) velocity = (Transform.Position - prevPosition) / dt;
        prevPosition = Transform.Position;
        if (targetDistance <= 0) return;
        speed = targetDistance > arrivalDistance ? maxSpeed : targetDistance * arrivalSpeed;
        float step = MathF.Min(speed * dt, targetDistance);
        Transform.Position += targetDir * step;
        targetDistance -= step;
    }
}
