namespace Kelvorn.Game.Techniques;

/// <summary>One equipped technique of a fighter, resolved against its body's configurations; one per HUD slot.</summary>
public class TechniqueCustomObject
{
    public int techniqueId;
    public BaseTechniqueProperty? techniqueSettings;
    public int slotIndex;
    public int helperId = -1;
    public int rendererSettingsId;
    public int rendererVersion;
    public List<int> colors = new();

    public BaseTechniqueProperty? Settings => techniqueSettings;
    public int TechniqueId => techniqueId;
    public int SlotIndex => slotIndex;
    public int HelperId => helperId;
    public int RendererVersion => rendererVersion;

    /// <summary>The entry with the body's configuration of its id (null when the body lacks it) and a copy of its colours.</summary>
    public static TechniqueCustomObject Resolve(LocalTechniqueData entry, BaseTechniqueProperty? settings) => new()
    {
        techniqueId = entry.Id,
        techniqueSettings = settings,
        slotIndex = entry.slotIndex,
        helperId = entry.helperId,
        rendererVersion = entry.rendererVersion,
        colors = new List<int>(entry.colors ?? new List<int>()),
    };
}
