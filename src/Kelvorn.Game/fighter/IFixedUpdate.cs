namespace Kelvorn.Game.Fighter;

/// <summary>A physics-step client of a <see cref="ControllerUpdate"/>.</summary>
public interface IFixedUpdate
{
    void DoFixedUpdate();
}
