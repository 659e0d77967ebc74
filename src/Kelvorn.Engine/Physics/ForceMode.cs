namespace Kelvorn.Engine.Physics;

/// <summary>Whether a push is a force over the step or an instant impulse.</summary>
public enum ForceMode
{
    Force,
    Impulse,
}
