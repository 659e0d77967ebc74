using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>Named locks that refuse the fighter's actions while held; "charge" is held during a local energy charge.</summary>
public class ActionLockController : Behaviour
{
    public const string Charge = "charge";

    public readonly HashSet<string> activeLocks = new();

    public void SetLock(string? id)
    {
        if (!string.IsNullOrEmpty(id)) activeLocks.Add(id);
    }

    public void ClearLock(string? id)
    {
        if (id != null) activeLocks.Remove(id);
    }

    public bool IsLocked(string? id) => id != null && activeLocks.Contains(id);

    public bool CanStart(string? id) => !IsLocked(id);

    public bool IsAnyLocked => activeLocks.Count > 0;

    public void ClearAll() => activeLocks.Clear();
}
