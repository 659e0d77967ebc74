/*
 * Fetches an NPC record for the caller without storing it, and buys character storages from an
 * NPC, which does update the inventory.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>An NPC's record and the storages it sells.</summary>
public class DBNPCHandler : DBRequestWrapper<DBNPCHandler>
{
    /// <summary>The reply is the whole NPC record.</summary>
    public void GetNPC(int npcId, Action<DBNPC>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("npcs/getNPC", Fields(("npc_id", npcId)), r =>
        {
            var npc = r.Whole<DBNPC>();
            return () => onSuccess?.Invoke(npc);
        }, onFail);

    /// <summary>
    /// CharacterAndCoins requires "character" and "coins" in the reply and stores both before
    /// onSuccess runs, so the callback can read the new storages and balance.
    /// </summary>
    public void PurchaseCharacterStorage(int npcId, int storageId, int storageStage, int coinId, int characterId, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("npcs/purchaseCharacterStorage",
            Fields(("npc_id", npcId), ("storage_id", storageId), ("storage_stage", storageStage), ("coin_id", coinId), ("character_id", characterId)), r => CharacterAndCoins(r, onSuccess), onFail);
}
