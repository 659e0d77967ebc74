using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Holds the landing actions; on a confirmed landing it runs exactly one: the first, by ascending priority
/// (ties keep their registration order), whose ShouldExecute is true.
/// </summary>
public class LandingActionResolver : Behaviour
{
    public readonly List<ILandingAction> actions = new();
    private readonly List<ILandingAction> _ordered = new();

    public void RegisterAction(ILandingAction action)
    {
        if (!actions.Contains(action)) actions.Add(action);
    }

    public void UnregisterAction(ILandingAction action) => actions.Remove(action);

    /// <summary>The action that ran, or null when none wanted to.</summary>
    public ILandingAction? Resolve(Collider2D groundCollider)
    {
        _ordered.Clear();
        // Stable insertion by priority: the list is a handful long.
        foreach (var a in actions)
        {
            int i = _ordered.Count;
            while (i > 0 && _ordered[i - 1].Priority > a.Priority) i--;
            _ordered.Insert(i, a);
        }
        foreach (var a in _ordered)
        {
            if (!a.ShouldExecute(groundCollider)) continue;
            a.Execute(groundCollider);
            return a;
        }
        return null;
    }
}
