using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// A repeating countdown: each frame the timer drops by frame time × frequency; when it reaches zero
/// it is reset to the cooldown and the finish action runs.
/// </summary>
[Serializable]
public sealed class CooldownConfig
{
    public bool initialized;
    public float cooldown = 0.1f;
    public float timer = 0.1f;
    public float frequency = 0.1f;
    public Action? finishEvent;

    public CooldownConfig() { }

    public CooldownConfig(float cooldown, float timer, float frequency)
    {
        this.cooldown = cooldown;
        this.timer = timer;
        this.frequency = frequency;
    }

    public bool Initialized => initialized;
    public float Cooldown => cooldown;
    public float Timer => timer;
    public float Frequency => frequency;

    public void Configure(Action finishEvent)
    {
        this.finishEvent = finishEvent;
        initialized = true;
    }

    /// <summary>One countdown step of the current frame's length.</summary>
    public void UpdateCooldown() => UpdateCooldown(Time.DeltaTime);

    internal void UpdateCooldown(float deltaTime)
    {
        timer -= deltaTime * frequency;
        if (timer <= 0)
        {
            timer = cooldown;
            finishEvent?.Invoke();
        }
    }

    /// <summary>Expires at once: restarts the countdown and runs the finish action.</summary>
    public void Reset()
    {
        timer = cooldown;
        finishEvent?.Invoke();
    }

    /// <summary>Restarts the countdown without running anything.</summary>
    public void ResetTimer() => timer = cooldown;
}
