using System.Runtime.CompilerServices;
using Kelvorn.Engine;

namespace Kelvorn.Game.World;

/// <summary>
/// The hunt mission a player took and has not finished yet, kept by the client across rooms and scene loads:
/// a mission taken in the lobby is hunted on the hunting grounds, which another room (often another server)
/// runs. Each room's server counts only what it registered, so the gameplay scene registers the carried
/// mission again in every room it enters; the server checks it as any registration.
/// </summary>
public static class HuntMissionCarry
{
    private sealed class Slot
    {
        public Mission? Mission;
    }

    private static readonly ConditionalWeakTable<EngineHost, Slot> Slots = new();

    /// <summary>The mission that client carries, or null.</summary>
    public static Mission? Of(EngineHost host) => Slots.TryGetValue(host, out var slot) ? slot.Mission : null;

    /// <summary>A registration the server accepted: the client carries that mission from now on.</summary>
    public static void Take(EngineHost host, Mission mission) => Slots.GetOrCreateValue(host).Mission = mission;

    /// <summary>The mission is over (completed or dropped by the server): nothing is carried.</summary>
    public static void Drop(EngineHost host)
    {
        if (Slots.TryGetValue(host, out var slot)) slot.Mission = null;
    }
}
