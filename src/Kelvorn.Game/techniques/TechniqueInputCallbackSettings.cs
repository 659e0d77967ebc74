namespace Kelvorn.Game.Techniques;

/// <summary>Names a kind of input callback to remove.</summary>
[Serializable]
public sealed class TechniqueInputCallbackSettings
{
    public InputTechniqueCallback Type;
}
