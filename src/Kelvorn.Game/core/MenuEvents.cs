/*
 * Holds three parameterless menu notifications and raises them to their subscribers. Each raise
 * walks the invocation list taken at its start, so handlers may subscribe or unsubscribe meanwhile
 * without disturbing the loop. The currency and mission events keep their live subscribers for the
 * next raise, while the release event empties itself.
 */
namespace Kelvorn.Game.Core;

/// <summary>Menu-level events: currencies changed, a character mission completed, menu assets released.</summary>
public class MenuEvents : Singleton<MenuEvents>
{
    public delegate void OnUpdateCurrencyEventHandler();
    public delegate void OnDisposeHandler();

    public event OnUpdateCurrencyEventHandler? OnUpdateCurrency;
    public event OnUpdateCurrencyEventHandler? OnCharacterMissionCompleteEvent;
    public event OnDisposeHandler? OnDisposeAddressablesEvent;

    public void UpdateCurrency()
    {
        var list = OnUpdateCurrency;
        if (list == null) return;
        foreach (OnUpdateCurrencyEventHandler cb in list.GetInvocationList())
        {
            // Removing a dead handler replaces the event's delegate, not the list being walked, so
            // the remaining handlers still run.
            if (EventGuard.IsDead(cb)) { OnUpdateCurrency -= cb; continue; }
            cb();
        }
    }

    public void OnCompleteCharacterMission()
    {
        var list = OnCharacterMissionCompleteEvent;
        if (list == null) return;
        foreach (OnUpdateCurrencyEventHandler cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { OnCharacterMissionCompleteEvent -= cb; continue; }
            cb();
        }
    }

    /// <summary>Raises the asset-release event once, then removes all its subscribers.</summary>
    public void Dispose()
    {
        var list = OnDisposeAddressablesEvent;
        if (list == null) return;
        foreach (OnDisposeHandler cb in list.GetInvocationList())
            if (!EventGuard.IsDead(cb)) cb();
        // Handlers added while the loop ran are dropped here uncalled.
        OnDisposeAddressablesEvent = null;
    }
}
