using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>What the stored look keys take from the signed-in player on the global holder.</summary>
internal static class SignedInProfile
{
    /// <summary>The profile's social key, which ends every stored look key; empty before sign-in.</summary>
    public static string SocialKey => Holder is { } holder ? holder.GetComponent<UserProfile>()?.SocialKey ?? "" : "";

    /// <summary>The selected character slot's id; 0 when none is selected.</summary>
    public static int SelectedSlotId => Holder is { } holder ? holder.userData.selectedSlot?.slotId ?? 0 : 0;

    /// <summary>The global holder of the host running now; a holder another host made is not this player's.</summary>
    private static StaticComponents? Holder =>
        StaticComponents.instance is { IsDestroyed: false } holder && Kelvorn.Engine.EngineHost.HasCurrent && holder.Host == Kelvorn.Engine.EngineHost.Current
            ? holder
            : null;
}
