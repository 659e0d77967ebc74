namespace Kelvorn.Game.Look.Loadout;

/// <summary>The pieces one transformation level adds and the categories it removes.</summary>
[Serializable]
public class TransformationProperty
{
    public List<AdditionalTransformationElements> additionalElements = new();
    public List<TransformationRemovableElements> removibleElements = new();

    public List<AdditionalTransformationElements> AdditionalElements => additionalElements;

    public List<TransformationRemovableElements> RemovibleElements => removibleElements;
}
