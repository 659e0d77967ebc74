namespace Kelvorn.Game.World;

/// <summary>What a walking bot tells the behaviours that steer it: the way it faces (+1 right, −1 left).</summary>
public interface IWalkerBasics
{
    int Dir { get; }
}
