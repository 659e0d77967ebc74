using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// Which techniques a fighter has on its slots: the set its attributes were given, else the stored set of
/// its transformation step (or the nearest lower one), else its character's own.
/// </summary>
public static class EquippedTechniques
{
    public static List<LocalTechniqueData> Entries(BasePlayerInstance fighter)
    {
        var attributes = fighter.Attributes;
        if (attributes is { localTechniqueData.Count: > 0 }) return attributes.localTechniqueData;
        int id = fighter.TransformationController?.TransformationId ?? 0;
        int index = fighter.TransformationController?.TransformationIndex ?? 0;
        if (UserTechniqueInventory.Instance.GetEquippedTechniqueOrPrevious(id, index) is { techniques.Count: > 0 } set) return set.techniques;
        return fighter.Configuration?.BaseCharacter?.techniques ?? new List<LocalTechniqueData>();
    }

    /// <summary>The slot's technique resolved against the fighter's body, or null when nothing sits on the slot.</summary>
    public static TechniqueCustomObject? BySlot(BasePlayerInstance fighter, int slot)
    {
        if (fighter.Attributes is { techniqueData.Count: > 0 } attributes) return attributes.GetTechniqueBySlot(slot);
        foreach (var entry in Entries(fighter))
            if (entry.slotIndex == slot) return TechniqueCustomObject.Resolve(entry, TechniqueSettings.Find(fighter, entry.Id));
        return null;
    }
}
