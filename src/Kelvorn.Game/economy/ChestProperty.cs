using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.Economy;

/// <summary>A chest kind: its texts, icon, the animation asset it opens with and the drop chances shown in the store.</summary>
[Serializable]
public class ChestProperty
{
    /// <summary>The chance shown for one rarity.</summary>
    [Serializable]
    public class Drop
    {
        public ChestRarity rarity = ChestRarity.Commum;
        public float amount;
    }

    public int id;
    public string nameHash = "";
    public string descriptionHash = "";
    /// <summary>The sprite key of the chest's icon.</summary>
    [JsonProperty("icon")] public string iconKey = "";
    [JsonProperty("assetReferenceChestAnimation")] public string assetReferenceChestAnimationKey = "";
    public List<Drop> dropStatistics = new();

    public int Id => id;
    public string NameHash => nameHash;
    public string DescriptionHash => descriptionHash;
    [JsonIgnore] public Sprite? Icon => EconomyArt.Sprite(iconKey);
    [JsonIgnore] public AssetReference assetReferenceChestAnimation => new(assetReferenceChestAnimationKey);
    [JsonIgnore] public AssetReference AssetReferenceChestAnimation => assetReferenceChestAnimation;

    /// <summary>(rarity name, chance) in the order of the drop list.</summary>
    public List<(string Name, float Amount)> GetStatistics()
        => dropStatistics.Select(d => (d.rarity.ToString(), d.amount)).ToList();
}
