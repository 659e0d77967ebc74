using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An id with an amount (cards of the inventory).</summary>
public sealed class DBGenericElement
{
    [JsonProperty("id")] public int id;
    [JsonProperty("amount")] public int amount;

    public DBGenericElement() { }

    public DBGenericElement(int id, int amount)
    {
        this.id = id;
        this.amount = amount;
    }
}
