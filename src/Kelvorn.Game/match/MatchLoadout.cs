using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Match;

/// <summary>
/// What the player spawns as: the equipped character of the signed-in session and the selected slot's
/// race, vocation, alignment and dash. Kept on the holder beside the connection; a tool or test that
/// signs in another way gives its own builder.
/// </summary>
public class MatchLoadout : Behaviour
{
    public Func<RespawnRequest> Build { get; set; } = FromSession;

    public static RespawnRequest FromSession()
    {
        var auth = DBAuth.Instance;
        var slot = StaticComponents.Instance is { IsDestroyed: false } holder ? holder.userData.selectedSlot : null;
        // The fighter wears what the lobby's figure shows: the loadout's first outfit.
        var worn = UserOutfitInventory.Instance?.InventoryData.FirstOrDefault(e => e.inventory != null);
        return new RespawnRequest
        {
            OutfitJson = worn == null ? new RespawnRequest().OutfitJson : OutfitValue.Write(worn.bodyId, worn.inventory),
            CharacterName = slot?.characterName ?? "",
            CharacterId = auth?.equippedCharacterId ?? 0,
            RaceId = slot?.raceId ?? 0,
            VocationId = slot?.vocationId ?? 0,
            AlignmentId = slot?.alignmentId ?? 0,
            DashPropertyId = slot?.dashPropertyId ?? 0,
            Level = auth?.userStatistics?.level ?? 0,
        };
    }
}
