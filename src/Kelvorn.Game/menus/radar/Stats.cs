namespace Kelvorn.Game.Menus.Radar;

/// <summary>The five card stats of a soul character, each from 0 to 20; changing one through the stats raises <see cref="OnStatsChanged"/>.</summary>
public class Stats
{
    public const int STAT_MIN = 0;
    public const int STAT_MAX = 20;

    public enum Type
    {
        Attack = 0,
        Defense = 1,
        Speed = 2,
        Range = 3,
        Rarity = 4,
    }

    /// <summary>One stat's amount; changing it here raises no event.</summary>
    public class SingleStart
    {
        public int stat;

        public SingleStart(int amount) => stat = amount;

        public int GetStatAmount() => stat;

        public void SetStartStatAmount(int amount) => stat = amount;

        public void IncreaseStatAmount() => stat++;

        public void DecreaseStatAmount() => stat--;

        /// <summary>The amount over the maximum, not clamped.</summary>
        public float GetStatStatusNormalized() => (float)stat / STAT_MAX;
    }

    public SingleStart attackStat, defenseStat, speedStat, rangeStat, rarityStat;

    public event EventHandler? OnStatsChanged;

    public Stats(int attackAmount, int defenseAmount, int speedAmount, int rangeAmount, int rarityAmount)
    {
        attackStat = new SingleStart(attackAmount);
        defenseStat = new SingleStart(defenseAmount);
        speedStat = new SingleStart(speedAmount);
        rangeStat = new SingleStart(rangeAmount);
        rarityStat = new SingleStart(rarityAmount);
    }

    /// <summary>The stat of that type; any other value than the four others gives attack.</summary>
    public SingleStart GetSingleStat(Type type) => type switch
    {
        Type.Defense => defenseStat,
        Type.Speed => speedStat,
        Type.Range => rangeStat,
        Type.Rarity => rarityStat,
        _ => attackStat,
    };

    public void SetStatAmount(Type type, int amount)
    {
        GetSingleStat(type).SetStartStatAmount(amount);
        OnStatsChanged?.Invoke(this, EventArgs.Empty);
    }

    public void IncreaseStatAmount(Type type)
    {
        GetSingleStat(type).IncreaseStatAmount();
        OnStatsChanged?.Invoke(this, EventArgs.Empty);
    }

    public void DecreaseStatAmount(Type type)
    {
        GetSingleStat(type).DecreaseStatAmount();
        OnStatsChanged?.Invoke(this, EventArgs.Empty);
    }

    public float GetStatStatusNormalized(Type type) => GetSingleStat(type).GetStatStatusNormalized();
}
