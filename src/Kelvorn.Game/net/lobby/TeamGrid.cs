/*
 * Keeps a pool of slots and fills it from a player list. Configure hides all slots, adds the
 * shortfall and gives slot i to player i, so the screen follows the list's order. Slots are not
 * removed here: with 5 slots and 3 players, two stay hidden for a later list.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>The places of one team (or of everyone in a single-mode lobby); made as needed, hidden when unused.</summary>
public class TeamGrid : Behaviour
{
    public Template slotTemplate = TeamGridSlot.Builder;
    public string hash = "";
    public readonly List<TeamGridSlot> slots = new();
    public Transform? parent;

    public string Hash => hash;

    public IReadOnlyList<TeamGridSlot> Slots => slots;

    public void Configure(List<NetworkPlayerInfo> players)
    {
        DisposeSlots();
        if (slots.Count < players.Count) CreateSlots(players.Count - slots.Count);
        ConfigureSlots(players);
    }

    public void CreateSlots(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obj = Host.Instantiate(slotTemplate);
            obj.Transform.SetParent(parent ?? Transform, false);
            var slot = obj.GetComponent<TeamGridSlot>();
            if (slot == null) return;
            // A new slot starts hidden and empty until ConfigureSlots gives it a player.
            slot.Dispose();
            slots.Add(slot);
        }
    }

    public void ConfigureSlots(List<NetworkPlayerInfo> players)
    {
        // There can be fewer slots than players if CreateSlots stopped at a template without a
        // TeamGridSlot.
        for (int i = 0; i < players.Count && i < slots.Count; i++) slots[i].Configure(players[i]);
    }

    public void DisposeSlots()
    {
        foreach (var s in slots) s.Dispose();
    }
}
