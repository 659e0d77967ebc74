using System.Text;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Economy;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Core;

// Every lookup scans its list from the start and gives the first match, or null.
public partial class Lua
{
    public BaseGameSettings? GameSetting(int id) => First(gameSettings, s => s.id == id);

    public BaseLoot? GetLoot(int id) => First(loots, l => l.id == id);

    public BaseMob? GetMobProperty(int id) => First(mobs, m => m.id == id);

    public DashProperty? GetDashProperty(int id) => First(dashProperties, d => d.id == id);

    public UpgradeProperty? Upgrade(AttributeType type) => First(upgrades, u => u.type == type);

    public Fighter.Character? GetCharacterById(int characterId) => First(characters, c => c.characterId == characterId);

    /// <summary>The character at a list position; the position must be inside the list.</summary>
    public Fighter.Character Character(int index) => characters[index];

    public ChestProperty? GetChest(int chestId) => First(chests, c => c.id == chestId);

    public HyperSoulCharacter? GetHyperSoulCharacter(int id) => First(hyperSoulDatabase, h => h.characterId == id);

    /// <summary>A companion soul drawn by its draw weight (souls without a positive weight never), or null when there is none.</summary>
    public HyperSoulCharacter? GetRandomHyperSoulCharacter()
    {
        var weighted = new List<WeightedValue<HyperSoulCharacter?>>(hyperSoulDatabase.Count);
        foreach (var h in hyperSoulDatabase) if (h.probability > 0) weighted.Add(new WeightedValue<HyperSoulCharacter?>(h, h.probability));
        return KelvornMath.GetRandomValue(weighted);
    }

    public bool AlreadyUnlockedHyperSoul(int id) => false;

    public VocationProperty? GetVocation(Vocation vocation) => First(vocationDatabase, v => v.vocation == vocation);

    public BodyProperty? GetRace(int id) => First(raceDatabase, r => r.id == id);

    /// <summary>The race at a list position; the position must be inside the list.</summary>
    public BodyProperty GetRaceByIndex(int index) => raceDatabase[index];

    /// <summary>The gradient at a list position; the position must be inside the list.</summary>
    public TextColorGradient GetColorGradient(int index) => textColorGradients[index];

    public FXProperty? GetTechniqueEffects(int id) => First(techniqueEffects, f => f.id == id);

    public Kelvorn.Game.Techniques.BaseTechniqueProperty? GetTechniqueConfig(int id) => First(techniqueConfigs, t => t.id == id);

    /// <summary>The URL of the first link with that key, else the empty text.</summary>
    public string GetSocialURL(string hash)
    {
        foreach (var s in socialSettings)
            if (s.hash == hash) return s.URL ?? "";
        return "";
    }

    /// <summary>"&lt;color=C&gt;[T]&lt;/color&gt;" for every tag with the id, in list order; empty when none has it.</summary>
    public string GetUserTag(int id)
    {
        StringBuilder? sb = null;
        foreach (var t in userTags)
        {
            if (t.id != id) continue;
            sb ??= new StringBuilder();
            sb.Append("<color=").Append(t.colorHash).Append(">[").Append(t.hash).Append("]</color>");
        }
        return sb?.ToString() ?? "";
    }

    private static T? First<T>(List<T> list, Func<T, bool> match) where T : class
    {
        foreach (var item in list)
            if (item != null && match(item)) return item;
        return null;
    }
}
