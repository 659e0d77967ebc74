namespace Kelvorn.Game.Fighter;

/// <summary>A per-frame client of a <see cref="ControllerUpdate"/>.</summary>
public interface IEasyUpdate
{
    void EasyUpdate();
}
