using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;

namespace Kelvorn.Game.Economy;

/// <summary>One pet kind: its name, icon (a sprite key) and rarity.</summary>
[Serializable]
public class PetProperty
{
    public int id;
    public string petName = "";
    [JsonProperty("icon")] public string iconKey = "";
    public PetRarity rarity = PetRarity.Commum;

    public int Id => id;
    public string PetName => petName;
    [JsonIgnore] public Sprite? Icon => EconomyArt.Sprite(iconKey);
}
