namespace Kelvorn.Game.Core;

/// <summary>A box around a value, so that a handler can replace what its caller chose.</summary>
public class Ref<T>
{
    private T backing;

    public Ref(T reference) => backing = reference;

    public T Value
    {
        get => backing;
        set => backing = value;
    }
}
