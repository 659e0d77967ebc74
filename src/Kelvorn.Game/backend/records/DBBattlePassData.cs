using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The running battle pass in the catalogue: the pass, its time left and prices.</summary>
public sealed class DBBattlePassData
{
    [JsonProperty("battle_pass")] public DBBattlePass? DBBattlePass;
    [JsonProperty("time_left")] public DBTime? TimeLeft;
    [JsonProperty("prices")] public List<DBPrice>? prices;

    public DBPrice? GetFirstPrice() => prices is { Count: > 0 } ? prices[0] : null;
}
