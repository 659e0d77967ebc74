using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An NPC and the storages it sells.</summary>
public sealed class DBNPC
{
    [JsonProperty("name")] public string name = "";
    [JsonProperty("shop_storages")] public List<DBNPCShopStorages> shopStorages = new();

    public List<DBNPCShopStorages> GetStorages(int storageId) => shopStorages.FindAll(s => s.storageId == storageId);

    /// <summary>The next stage to sell: the first entry of that storage above the given stage.</summary>
    public DBNPCShopStorages? GetStorageGreaterThan(int storageId, int stage) => shopStorages.Find(s => s.storageId == storageId && s.storageStage > stage);
}
