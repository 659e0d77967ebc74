namespace Kelvorn.Game.UI.Flexible;

/// <summary>An element kind configured from one settings record.</summary>
public interface IFlexibleElement<in TSettings>
{
    void Configure(TSettings settings);
}
