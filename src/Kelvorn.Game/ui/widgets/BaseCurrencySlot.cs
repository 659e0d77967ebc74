using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>A counter of one currency.</summary>
public abstract class BaseCurrencySlot<T> : Behaviour
{
    public T? type;

    public abstract void Configure(string text);
}
