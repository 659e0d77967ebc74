namespace Kelvorn.Game.World.Mobs;

/// <summary>A mob kind's own part: its sounds and effects beside what every mob does.</summary>
public interface INetworkMob
{
    void Configure(NetworkMobBehavior networkMobBehavior, BaseMob mobProperty);

    void Death();
}
