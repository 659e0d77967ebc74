namespace Kelvorn.Game.Fighter;

/// <summary>Registers a plain action as a per-frame client.</summary>
public sealed class CustomEasyUpdate(Action onEvent) : IEasyUpdate
{
    public readonly Action onEvent = onEvent;

    public void EasyUpdate() => onEvent?.Invoke();
}
