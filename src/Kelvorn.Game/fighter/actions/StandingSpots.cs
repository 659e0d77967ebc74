using Kelvorn.Engine.Scene;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The interactable spots the owner's fighter stands in, the last one entered first. Leaving a spot next
/// to another gives the other's button back; a spot that can't be used when entered (the fighter in the
/// air) is looked at again every frame, says once why, and offers its button as soon as it can be used.
/// </summary>
public class StandingSpots : Behaviour
{
    private readonly List<SceneObject> _inside = new();
    private PlayerInstance? _fighter;
    private SceneObject? _waiting;
    private SceneObject? _told;

    public static StandingSpots Of(PlayerInstance p) => p.GetComponent<StandingSpots>() ?? p.SceneObject.AddComponent<StandingSpots>();

    /// <summary>The spot waiting to be usable, if any.</summary>
    public SceneObject? Waiting => _waiting;

    public void Entered(PlayerInstance p, SceneObject spot)
    {
        _fighter = p;
        _inside.Remove(spot);
        _inside.Add(spot);
        Take(spot);
    }

    /// <summary>The fighter stepped out of a spot: only the spot it is at lets go; then the spot still around it, if any, is its spot again.</summary>
    public void Left(PlayerInstance p, SceneObject spot)
    {
        _fighter = p;
        _inside.Remove(spot);
        if (_told == spot) _told = null;
        var current = p.InteractableHandler;
        if (current != null && !current.IsDestroyed && current.SceneObject != spot) return;
        _waiting = null;
        WorldZones.Release(p);
        _inside.RemoveAll(s => s.IsDestroyed);
        if (_inside.Count > 0) Take(_inside[^1]);
    }

    /// <summary>Offers the fighter's spot again (something else took the button panel away meanwhile).</summary>
    public void Refresh(PlayerInstance p)
    {
        _fighter = p;
        _inside.RemoveAll(s => s.IsDestroyed);
        if (_inside.Count > 0 && p.InteractableHandler?.SceneObject == _inside[^1]) Take(_inside[^1]);
    }

    private void Take(SceneObject spot)
    {
        var p = _fighter!;
        _waiting = WorldZones.Offer(p, spot) ? null : spot;
        if (_waiting == null || _told == spot) return;
        _told = spot;
        WorldZones.SayWhy(p, spot);
    }

    protected override void Update()
    {
        if (_waiting == null || _fighter == null) return;
        if (_waiting.IsDestroyed || _fighter.IsDestroyed || _fighter.InteractableHandler?.SceneObject != _waiting)
        {
            _waiting = null;
            return;
        }
        if (_waiting.GetComponent<BaseInteractableHandler>() is { } handler && handler.CanInteract(_fighter)) Take(_waiting);
    }
}
