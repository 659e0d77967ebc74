using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An amount of one kind of thing, the kind an enumeration (a currency type, say).</summary>
public sealed class DBElement<T> where T : struct, Enum
{
    [JsonProperty("id")] public T id;
    [JsonProperty("amount")] public int amount;

    public DBElement() { }

    public DBElement(T type, int amount)
    {
        id = type;
        this.amount = amount;
    }
}
