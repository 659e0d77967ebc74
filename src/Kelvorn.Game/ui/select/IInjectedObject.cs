using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.UI.Select;

/// <summary>An object placed inside a picker cell and destroyed with it.</summary>
public interface IInjectedObject
{
    void InjectOn(Transform target);

    void Dispose();
}
