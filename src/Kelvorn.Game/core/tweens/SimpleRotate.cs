using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>Spins its object and, every one to three seconds, may reverse each axis at random.</summary>
public class SimpleRotate : Behaviour
{
    public Vector3 direction;
    private Routine? _pending;
    private readonly Random _random = new();

    protected override void Start() => ScheduleFlip();

    private void ScheduleFlip()
    {
        var holder = StaticComponents.instance;
        if (holder == null || IsDestroyRequested) return;
        _pending = holder.RequestCooldown(_random.Next(1, 4), () =>
        {
            // The delay runs on the holder: stop when this object is gone.
            if (IsDestroyRequested) return;
            if (_random.Next(2) == 0) direction = new Vector3(-direction.X, direction.Y, 0);
            if (_random.Next(2) == 0) direction = new Vector3(direction.X, -direction.Y, 0);
            ScheduleFlip();
        });
    }

    protected override void Update() => Transform.LocalRotation += direction.Z * Host.Time.DeltaTime;

    protected override void OnDestroy() => _pending?.Stop();
}
