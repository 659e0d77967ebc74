/*
 * Holds one card's data, with its art stored as JSON keys. Background and Icon resolve those keys
 * through EconomyArt on each read and stay out of the JSON, so only the keys are saved.
 */
using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.Economy;

/// <summary>One character card: its name, art (sprite keys) and rarity.</summary>
[Serializable]
public class CharacterCardProperty
{
    public int id;
    public string name = "";
    [JsonProperty("background")] public string backgroundKey = "";
    [JsonProperty("icon")] public string iconKey = "";
    public CardRarity cardRarity = CardRarity.Commum;

    public int Id => id;
    public string Name => name;
    [JsonIgnore] public Sprite? Background => EconomyArt.Sprite(backgroundKey);
    [JsonIgnore] public Sprite? Icon => EconomyArt.Sprite(iconKey);
    public CardRarity CardRarity => cardRarity;
}
