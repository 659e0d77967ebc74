using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Outfit;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>The current character's saved outfits per transformation; sits on an object kept across scene loads.</summary>
public class UserOutfitInventory : Singleton<UserOutfitInventory>
{
    public List<InventoryElementData> InventoryData = new();
    public int saveVersion = 3;

    /// <summary>The social key of the signed-in profile; part of every stored key.</summary>
    public string SocialKey => SignedInProfile.SocialKey;

    /// <summary>Where Save and LoadCharacter write and read; the host's store unless set.</summary>
    public Preferences? Store { get; set; }

    private Preferences Prefs => Store ?? Host.Preferences;

    public string PreferenceKey(int slot) => "customOutfit" + saveVersion + slot + SocialKey;

    public (int TransformationIndex, int BodyId, List<InventoryElement>? Pieces) GetInventory(int transformationId, int index)
    {
        foreach (var e in InventoryData)
            if (e.transformationId == transformationId && e.transformationIndex == index) return (e.transformationIndex, e.bodyId, e.inventory);
        return (0, 0, null);
    }

    /// <summary>The exact entry, else the last entry in list order with the same id and a lower index.</summary>
    public (int TransformationIndex, int BodyId, List<InventoryElement>? Pieces) GetEquippedInventory(int transformationId, int targetTransformation)
    {
        var exact = GetInventory(transformationId, targetTransformation);
        if (exact.TransformationIndex != 0 || exact.BodyId != 0 || exact.Pieces != null) return exact;
        InventoryElementData? found = null;
        foreach (var e in InventoryData)
            if (e.transformationId == transformationId && e.transformationIndex < targetTransformation) found = e;
        return found == null ? (0, 0, null) : (found.transformationIndex, found.bodyId, found.inventory);
    }

    public (int BodyId, List<InventoryElement>? Pieces) Get(int transformationId, int transformationIndex)
    {
        foreach (var e in InventoryData)
            if (e.transformationId == transformationId && e.transformationIndex == transformationIndex) return (e.bodyId, e.inventory);
        return (0, null);
    }

    public (int BodyId, List<InventoryElement> Pieces) UpdateInventory(int transformationId, int transformationIndex, int bodyId, List<InventoryElement> pieces)
    {
        InventoryData.RemoveAll(e => e.transformationId == transformationId && e.transformationIndex == transformationIndex);
        InventoryData.Add(new InventoryElementData(transformationId, transformationIndex, bodyId, pieces));
        return (bodyId, pieces);
    }

    /// <summary>Removes the last entry with that index (any transformation) and gives its body id; -1 when none.</summary>
    public int RemoveOutfit(int transformationIndex)
    {
        int i = InventoryData.FindLastIndex(e => e.transformationIndex == transformationIndex);
        if (i < 0) return -1;
        int body = InventoryData[i].bodyId;
        InventoryData.RemoveAt(i);
        return body;
    }

    public void InsertInventory(IEnumerable<(int TransformationId, int TransformationIndex, int BodyId, List<InventoryElement> Pieces)> outfits)
    {
        InventoryData.Clear();
        foreach (var o in outfits) InventoryData.Add(new InventoryElementData(o.TransformationId, o.TransformationIndex, o.BodyId, o.Pieces));
    }

    public void Save(int slot) => Prefs.SetString(PreferenceKey(slot), JsonConvert.SerializeObject(InventoryData));

    /// <summary>Replaces the list with the stored one; nothing stored (or unreadable text) gives null and keeps the list.</summary>
    public List<InventoryElementData>? LoadCharacter(int slot)
    {
        var text = Prefs.GetString(PreferenceKey(slot));
        if (string.IsNullOrEmpty(text)) return null;
        List<InventoryElementData>? parsed;
        try { parsed = JsonConvert.DeserializeObject<List<InventoryElementData>>(text); }
        catch (JsonException ex)
        {
            Kelvorn.Engine.App.Log.Write($"[UserOutfitInventory] Stored outfits of slot {slot} are unreadable: {ex.Message}");
            return null;
        }
        if (parsed == null) return null;
        InventoryData = parsed;
        return parsed;
    }

    public List<InventoryElementData>? Load(int slot) => null;
}
