namespace Kelvorn.Game.Fighter;

/// <summary>The held charge and block state that the landing actions read.</summary>
public interface IPlayerInputContext
{
    bool IsCharging { get; }
    bool IsDefending { get; }
}
