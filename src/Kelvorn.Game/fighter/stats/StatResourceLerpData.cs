/*
 * Moves a resource linearly from its value at StartLerp to a target; PlayerStats calls Update each
 * frame and reads IsActive to count the running lerps.
 */
namespace Kelvorn.Game.Fighter;

/// <summary>A timed move of one resource towards a target, used for the server's corrections.</summary>
public sealed class StatResourceLerpData
{
    public StatResource? Resource { get; private set; }
    public float Start { get; private set; }
    public float Target { get; private set; }
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsActive { get; private set; }

    public void StartLerp(StatResource resource, float target, float duration)
    {
        Resource = resource;
        Start = resource.Current;
        Target = target;
        // The floor keeps the division in Update defined when the duration is zero or negative.
        Duration = Math.Max(duration, 0.01f);
        Elapsed = 0;
        IsActive = true;
    }

    public void Update(float deltaTime)
    {
        if (!IsActive || Resource == null) return;
        Elapsed += deltaTime;
        float t = Math.Clamp(Elapsed / Duration, 0f, 1f);
        // Computed from Start, not from the current value: 100 to 50 over 2 s gives 75 after 1 s,
        // and changes made meanwhile are overwritten.
        Resource.Set(Start + (Target - Start) * t);
        if (t >= 1)
        {
            Resource.Set(Target);
            IsActive = false;
        }
    }

    public void Complete()
    {
        Resource?.Set(Target);
        IsActive = false;
        Elapsed = Duration;
    }
}
