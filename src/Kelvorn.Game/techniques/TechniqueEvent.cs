namespace Kelvorn.Game.Techniques;

/// <summary>A release handler of one technique slot.</summary>
public sealed class TechniqueEvent
{
    public int techniqueId;
    public Action? onEvent;

    public TechniqueEvent() { }

    public TechniqueEvent(int techniqueId, Action? onEvent)
    {
        this.techniqueId = techniqueId;
        this.onEvent = onEvent;
    }
}
