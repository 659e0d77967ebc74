namespace Kelvorn.Game.Fighter;

/// <summary>A late-in-the-frame client of a <see cref="ControllerUpdate"/>.</summary>
public interface ILateUpdate
{
    void DoLateUpdate();
}
