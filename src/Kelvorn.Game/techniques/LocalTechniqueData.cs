namespace Kelvorn.Game.Techniques;

/// <summary>One equipped or authored technique: HUD slot (4 is the Z button), id, colour ids, look version and helper figure.</summary>
[Serializable]
public class LocalTechniqueData
{
    public int slotIndex;
    public int Id;
    public List<int> colors = new();
    public int rendererVersion;
    public int helperId = -1;

    /// <summary>The common slots are 0 to 3; slot 4 is the Z button's.</summary>
    public const int CommonSlots = 4;
    public const int ZSlot = 4;

    public LocalTechniqueData() { }

    public LocalTechniqueData(int slotIndex, int id, int rendererVersion, List<int> colors)
    {
        this.slotIndex = slotIndex;
        Id = id;
        this.rendererVersion = rendererVersion;
        this.colors = colors;
    }

    /// <summary>A copy with a colour list of its own: editing the copy's colours leaves the source as it was.</summary>
    public LocalTechniqueData(LocalTechniqueData source)
    {
        slotIndex = source.slotIndex;
        Id = source.Id;
        colors = new List<int>(source.colors ?? new List<int>());
        rendererVersion = source.rendererVersion;
        helperId = source.helperId;
    }

    public void EquipHelper(int helper) => helperId = helper;
}
