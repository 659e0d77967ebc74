using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>An element kind that clones a child template (of element type TTemplate) once per entry.</summary>
public interface IFlexibleElement<in TSettings, TTemplate>
{
    void Configure(TSettings settings, Template? template);
}
