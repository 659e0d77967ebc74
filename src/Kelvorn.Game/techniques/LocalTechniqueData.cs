namespace Kelvorn.Game.Techniques;

/// <summary>One equipped or authored technique: slot, id, renderer version and colour ids.</summary>
[Serializable]
public class LocalTechniqueData
{
    public int slotIndex;
    public int Id;
    public int rendererVersion;
    public List<int> colors = new();
    public int helperId = -1;

    public LocalTechniqueData() { }

    public LocalTechniqueData(int slotIndex, int id, int rendererVersion, List<int> colors)
    {
        this.slotIndex = slotIndex;
        Id = id;
        this.rendererVersion = rendererVersion;
        this.colors = colors;
    }
}
