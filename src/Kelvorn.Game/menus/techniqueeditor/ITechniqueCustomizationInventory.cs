using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Menus.TechniqueEditor;

/// <summary>What the technique editor asks of the window that hosts it.</summary>
public interface ITechniqueCustomizationInventory
{
    bool IsTechniqueUnlocked(int techniqueId);

    void PurchaseTechnique(TechniqueElement technique);

    void SaveTechniques(List<LocalTechniqueData> techniques);

    void OnChangeTechnique();
}
