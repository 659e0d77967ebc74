namespace Kelvorn.Game.Techniques;

/// <summary>The configuration of a running technique.</summary>
public class TechniqueConfiguration
{
    public int techniqueId;
}
