namespace Kelvorn.Game.World.Training;

/// <summary>A hand of the hand game.</summary>
public enum JoKenPoAction
{
    Rock = 0,
    Paper = 1,
    Scissor = 2,
}

/// <summary>One hand offered by the game.</summary>
public sealed class JoKenPo
{
    public JoKenPoAction action;
    public JoKenPo(JoKenPoAction action) => this.action = action;
}

/// <summary>What a prize is: coins, or an item.</summary>
public enum RewardType
{
    coin = 1,
    item = 2,
}

/// <summary>A prize of the hand game: what it shows, and its weight in the draw.</summary>
public abstract class BaseReward
{
    public RewardType type;
    public abstract string Amount { get; }
}

/// <summary>A coin prize of min to max coins, both included.</summary>
public sealed class CoinReward : BaseReward
{
    public Kelvorn.Game.Backend.Records.CurrencyType coinType;
    public string iconHash = "";
    public int minAmount, maxAmount;

    public CoinReward() => type = RewardType.coin;

    public override string Amount => minAmount + " - " + maxAmount;

    public int GetAmount(Random random) => random.Next(minAmount, maxAmount + 1);
}

/// <summary>A prize with its weight.</summary>
public sealed class Reward
{
    public int probability;
    public BaseReward? reward;
}
