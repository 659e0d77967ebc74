/*
 * Pairs a coin type with an amount, both stored exactly as the constructor receives them.
 */
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.World.Mobs;

/// <summary>Coins a drop may hold.</summary>
[Serializable]
public class MobLoot
{
    public CoinType type;
    public int amount;

    public MobLoot(CoinType type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }
}
