/*
 * Pairs a transformation id and index with the techniques equipped for that step; the constructor
 * with arguments keeps the caller's list itself, so edits through either reference show in both.
 */
namespace Kelvorn.Game.Techniques;

/// <summary>The techniques equipped for one step of one transformation line.</summary>
[Serializable]
public class EquippedCharacterTechnique
{
    public int transformationId;
    public int transformationIndex;
    public List<LocalTechniqueData> techniques = new();

    public EquippedCharacterTechnique() { }

    public EquippedCharacterTechnique(int transformationId, int transformationIndex, List<LocalTechniqueData> techniques)
    {
        this.transformationId = transformationId;
        this.transformationIndex = transformationIndex;
        this.techniques = techniques;
    }
}
