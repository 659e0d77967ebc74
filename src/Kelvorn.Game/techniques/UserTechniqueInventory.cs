using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Storage;
using Newtonsoft.Json;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The current character's equipped technique sets, one per transformation step, and their stored copy
/// under "techniqueSettings" + slot + social key + save version. One store for the whole game: the
/// loadout fills it when a character is chosen, the fighters read their slots from it.
/// </summary>
public class UserTechniqueInventory
{
    /// <summary>The game's store of equipped sets.</summary>
    public static UserTechniqueInventory Instance
    {
        get => Kelvorn.Engine.HostLocal<UserTechniqueInventory>.Value ??= new();
        set => Kelvorn.Engine.HostLocal<UserTechniqueInventory>.Value = value;
    }

    public const string PreferenceKey = "techniqueSettings";

    public List<EquippedCharacterTechnique> equippedTechniques = new();
    public float saveVersion = 3;

    /// <summary>The signed-in profile's social key; part of the stored key.</summary>
    public string SocialKey { get; set; } = "";

    /// <summary>The preference store the sets are saved in; the current host's when not set.</summary>
    public Preferences? Store { get; set; }

    /// <summary>Scanning from the last set: the one with both values equal, or null.</summary>
    public EquippedCharacterTechnique? GetEquippedTechniqueOnTransformation(int transformationId, int transformationIndex)
    {
        for (int i = equippedTechniques.Count - 1; i >= 0; i--)
        {
            var s = equippedTechniques[i];
            if (s.transformationId == transformationId && s.transformationIndex == transformationIndex) return s;
        }
        return null;
    }

    public List<LocalTechniqueData> GetEquippedTechniqueOrDefault(int transformationId, int transformationIndex) =>
        GetEquippedTechniqueOnTransformation(transformationId, transformationIndex)?.techniques ?? new List<LocalTechniqueData>();

    /// <summary>
    /// The exact set; else the nearest lower step of the same transformation line; else the last set
    /// (first to last) whose id and index are both lower than the asked ones; null when none qualifies.
    /// (Without the same-line step a fighter at step 2 of a line with a set only for step 0 would take
    /// another line's techniques.)
    /// </summary>
    public EquippedCharacterTechnique? GetEquippedTechniqueOrPrevious(int transformationId, int transformationIndex)
    {
        var exact = GetEquippedTechniqueOnTransformation(transformationId, transformationIndex);
        if (exact != null) return exact;
        EquippedCharacterTechnique? sameLine = null;
        foreach (var s in equippedTechniques)
            if (s.transformationId == transformationId && s.transformationIndex < transformationIndex && (sameLine == null || s.transformationIndex > sameLine.transformationIndex))
                sameLine = s;
        if (sameLine != null) return sameLine;
        EquippedCharacterTechnique? found = null;
        foreach (var s in equippedTechniques)
            if (s.transformationId < transformationId && s.transformationIndex < transformationIndex) found = s;
        return found;
    }

    /// <summary>Replaces every set of the pair with one holding the given list; origin is the caller's label.</summary>
    public void SetTechniques(List<LocalTechniqueData> techniques, int transformationId, int transformationIndex, string origin)
    {
        RemoveTechnique(transformationId, transformationIndex);
        equippedTechniques.Add(new EquippedCharacterTechnique(transformationId, transformationIndex, techniques));
    }

    public void RemoveTechnique(int transformationId, int transformationIndex)
    {
        for (int i = equippedTechniques.Count - 1; i >= 0; i--)
        {
            var s = equippedTechniques[i];
            if (s.transformationId == transformationId && s.transformationIndex == transformationIndex) equippedTechniques.RemoveAt(i);
        }
    }

    public void OverrideTechniques(List<EquippedCharacterTechnique> techniques) => equippedTechniques = techniques;

    public void Dispose() => equippedTechniques.Clear();

    public void Clear() { }

    public string StorageKey(int slot) =>
        PreferenceKey + slot.ToString(CultureInfo.InvariantCulture) + SocialKey + saveVersion.ToString(CultureInfo.InvariantCulture);

    private Preferences Prefs => Store ?? Kelvorn.Engine.EngineHost.Current.Preferences;

    public void Save(int slot)
    {
        Prefs.SetString(StorageKey(slot), JsonConvert.SerializeObject(equippedTechniques));
        Prefs.Save();
    }

    /// <summary>Replaces the sets with the stored ones; an absent, empty or unreadable text leaves them and gives false.</summary>
    public bool Load(int slot)
    {
        string text = Prefs.GetString(StorageKey(slot), "");
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            var list = JsonConvert.DeserializeObject<List<EquippedCharacterTechnique>>(text);
            if (list == null) return false;
            list.RemoveAll(s => s == null);
            foreach (var s in list) s.techniques ??= new List<LocalTechniqueData>();
            equippedTechniques = list;
            return true;
        }
        catch (JsonException ex)
        {
            Log.Write($"Techniques: the stored sets of slot {slot} are unreadable and were left alone ({ex.Message}).");
            return false;
        }
    }
}
