namespace Kelvorn.Game.Techniques;

/// <summary>Kinds of input callback a running technique registers.</summary>
public enum InputTechniqueCallback
{
    None = 0,
    TriggerCallback = 1,
}
