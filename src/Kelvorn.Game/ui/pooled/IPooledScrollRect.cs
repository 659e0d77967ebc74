namespace Kelvorn.Game.UI.Pooled;

/// <summary>A pooled list held without its item and row types.</summary>
public interface IPooledScrollRect
{
    int ElementDataCount { get; }
    float ElementSize { get; }
    void Clear(ClearOptions? options);
    void UpdateElements();
    void Init();
    void Disable();
    void ForceReset();
    void OnForceBottom();
}
