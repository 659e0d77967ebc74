using Kelvorn.Game.Fighter;
using Kelvorn.Game.Menus.Radar;
using Newtonsoft.Json;

namespace Kelvorn.Game.World;

/// <summary>
/// A companion soul: a character with card stats, the animators of its figure (asset keys) and its melee
/// steps. One may be equipped per character slot; the equipped soul stands beside its fighter.
/// </summary>
[Serializable]
public class HyperSoulCharacter : BaseCharacter
{
    public int attack;
    public int defense;
    public int speed;
    public int range;
    public int rarity;
    /// <summary>How many times the soul enters a prize draw; zero or less never draws it.</summary>
    public int probability = 1;
    /// <summary>Asset keys of the animator controllers of the soul's figure, one piece each.</summary>
    public List<string> animation = new();
    public List<ComboProperty> meleeData = new();
    public string nickname = "";

    [JsonIgnore] public int Attack => attack;
    [JsonIgnore] public int Defense => defense;
    [JsonIgnore] public int Speed => speed;
    [JsonIgnore] public int Range => range;
    [JsonIgnore] public int Rarity => rarity;
    [JsonIgnore] public int Probability => probability;
    [JsonIgnore] public string Nickname => nickname;
    [JsonIgnore] public List<string> Animation => animation;
    [JsonIgnore] public List<ComboProperty> MeleeData => meleeData;

    /// <summary>A fresh card-stat record of the soul.</summary>
    public Stats GetStat() => new(attack, defense, speed, range, rarity);
}
