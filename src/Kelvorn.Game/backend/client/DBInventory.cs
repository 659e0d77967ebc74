/*
 * Holds four lists of owned things, looked up by id with a linear search that returns the first
 * match or null. Whole-list updates swap in the list they are given, or an empty one for null,
 * while the other updates change single entries in place and ignore ids that are not owned.
 */
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Client;

/// <summary>The client's copy of what the user owns, replaced piece by piece from backend replies.</summary>
public sealed class DBInventory
{
    public List<DBGenericElement> cards = new();
    public List<DBCurrencyData> coins = new();
    public List<DBPetData> pets = new();
    public List<DBCharacterData> characters = new();

    /// <summary>
    /// Returns the current list itself; a reference kept across an update goes on showing the
    /// replaced one.
    /// </summary>
    public List<DBPetData> Pets => pets;
    public List<DBCurrencyData> Coins => coins;

    public DBGenericElement? GetCard(int id) => cards.Find(c => c.id == id);

    public DBCurrencyData? GetCoin(int coinId) => coins.Find(c => c.coin_id == coinId);

    public DBCurrencyData? GetCoin(CurrencyType type) => GetCoin((int)type);

    /// <summary>
    /// An absent entry and a zero balance both give 0; use GetCoin to tell them apart.
    /// </summary>
    public int GetUserCoin(int coinId) => GetCoin(coinId)?.amount ?? 0;

    public int GetUserCoin(CurrencyType type) => GetUserCoin((int)type);

    public DBCharacterData? GetCharacter(int id) => characters.Find(c => c.character_id == id);

    public bool HasCharacter(int characterId) => GetCharacter(characterId) != null;

    /// <summary>
    /// The overload is chosen by element type. The list is kept, not copied, so later changes by
    /// the caller show up here.
    /// </summary>
    public void UpdateInventory(List<DBGenericElement>? cards) => this.cards = cards ?? new();

    public void UpdateInventory(List<DBPetData>? pets) => this.pets = pets ?? new();

    public void UpdateInventory(List<DBCharacterData>? characters) => this.characters = characters ?? new();

    /// <summary>Replaces the owned character of that id, moving it to the end (the list keeps update order).</summary>
    public void UpdateInventory(DBCharacterData character)
    {
        // With ids 3, 5, 8, updating 3 leaves 5, 8, 3. An id not yet owned is simply added.
        characters.RemoveAll(c => c.character_id == character.character_id);
        characters.Add(character);
    }

    public void UpdateCoinInventory(List<DBCurrencyData>? coins) => this.coins = coins ?? new();

    /// <summary>Adds each amount to the matching entry; never creates an entry the backend did not send.</summary>
    public void UpdateLocalCoinInventory(IEnumerable<DBCurrencyData> data)
    {
        foreach (var d in data)
        {
            // With 50 of coin 1 held, amounts of 20 for coin 1 and 5 for coin 2 leave 70 and no
            // entry for coin 2.
            var mine = GetCoin(d.coin_id);
            if (mine != null) mine.amount += d.amount;
        }
    }

    /// <summary>
    /// A negative amount subtracts.
    /// </summary>
    public void IncrementCoin(int coinId, int amount)
    {
        var mine = GetCoin(coinId);
        if (mine != null) mine.amount += amount;
    }

    public void UpdateCharacterStatistics(int characterId, DBCharacterStatistics statistics)
    {
        var c = GetCharacter(characterId);
        if (c != null) c.statistics = statistics;
    }

    public void OverrideTransformation(int characterId, List<DBInventoryTransformation> transformations)
    {
        var c = GetCharacter(characterId);
        if (c != null) c.transformations = transformations;
    }
}
