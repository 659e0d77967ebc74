/*
 * Passes news of the local fighter from the code that raises it to subscribers, through one event
 * and one raising method for each kind of news. All the raising methods follow one pattern: take
 * the event's current delegate, return if it is null, then walk its invocation list, testing each
 * callback with EventGuard.IsDead before calling it. Nothing is stored for late subscribers, so
 * code must subscribe before the raise it wants to see.
 */
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;

namespace Kelvorn.Game.Core;

/// <summary>
/// The scene's hub for the local player's fighter: spawned and destroyed (online or offline), and the
/// offline fighter's energy and stamina. Subscribers run in subscription order on the list as it was when
/// the raise began; a subscriber whose object has been destroyed is dropped instead of called.
/// </summary>
public class GlobalEventHandler : Singleton<GlobalEventHandler>
{
    /// <summary>
    /// Shared by the online spawn and destroyed events, so the compiler can't tell when a raise
    /// reads one event and removes from the other; keep both on the same event.
    /// </summary>
    public delegate void OnMultiplayerPlayerSpawnEventHandler(BasePlayerInstance controller);
    public delegate void OnOfflinePlayerSpawnEventHandler(SimplePlayerController controller);
    public delegate void OnPlayerChargeEventHandler(float amount);

    public event OnMultiplayerPlayerSpawnEventHandler? OnOnlinePlayerSpawnEvent;
    public event OnMultiplayerPlayerSpawnEventHandler? OnOnlinePlayerDestroyedEvent;
    public event OnOfflinePlayerSpawnEventHandler? OnOfflinePlayerSpawnEvent;
    public event OnOfflinePlayerSpawnEventHandler? OnOfflinePlayerDestroyedEvent;
    public event OnPlayerChargeEventHandler? OnPlayerChangeEnergy;
    public event OnPlayerChargeEventHandler? OnPlayerChangeStamina;

    public void PlayerOnlineControllerSpawn(BasePlayerInstance controller)
    {
        var list = OnOnlinePlayerSpawnEvent;
        // An event without subscribers is null, which is also its state once the last dead one has
        // been removed.
        if (list == null) return;
        foreach (OnMultiplayerPlayerSpawnEventHandler cb in list.GetInvocationList())
        {
            // Removal builds a new delegate and leaves the array being walked intact. With A, B
            // and C subscribed and B dead, A and C are called and the event then holds those two.
            if (EventGuard.IsDead(cb)) { OnOnlinePlayerSpawnEvent -= cb; continue; }
            cb(controller);
        }
    }

    public void PlayerOnlineControllerDestroyed(BasePlayerInstance controller)
    {
        var list = OnOnlinePlayerDestroyedEvent;
        if (list == null) return;
        foreach (OnMultiplayerPlayerSpawnEventHandler cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { OnOnlinePlayerDestroyedEvent -= cb; continue; }
            // An exception thrown here ends the loop and reaches the raiser, so later subscribers
            // miss this call.
            cb(controller);
        }
    }

    public void PlayerOfflineControllerSpawn(SimplePlayerController controller)
    {
        var list = OnOfflinePlayerSpawnEvent;
        if (list == null) return;
        foreach (OnOfflinePlayerSpawnEventHandler cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { OnOfflinePlayerSpawnEvent -= cb; continue; }
            cb(controller);
        }
    }

    public void PlayerOfflineControllerDestroyed(SimplePlayerController controller)
    {
        var list = OnOfflinePlayerDestroyedEvent;
        if (list == null) return;
        foreach (OnOfflinePlayerSpawnEventHandler cb in list.GetInvocationList())
        {
            // Tested just before each call rather than once up front, so a subscriber found dead
            // because of an earlier callback in this same raise is skipped too.
            if (EventGuard.IsDead(cb)) { OnOfflinePlayerDestroyedEvent -= cb; continue; }
            cb(controller);
        }
    }

    public void PlayerChargeEnergy(float amount)
    {
        var list = OnPlayerChangeEnergy;
        if (list == null) return;
        foreach (OnPlayerChargeEventHandler cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { OnPlayerChangeEnergy -= cb; continue; }
            // A live subscriber that an earlier callback unsubscribed during this raise still gets
            // this call, as it remains in the array.
            cb(amount);
        }
    }

    public void PlayerChargeStamina(float amount)
    {
        var list = OnPlayerChangeStamina;
        if (list == null) return;
        foreach (OnPlayerChargeEventHandler cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { OnPlayerChangeStamina -= cb; continue; }
            cb(amount);
        }
    }
}
