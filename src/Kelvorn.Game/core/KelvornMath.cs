using Kelvorn.Engine.App;

namespace Kelvorn.Game.Core;

/// <summary>Random picks shared by rewards, colours and spawners.</summary>
public static class KelvornMath
{
    [ThreadStatic] private static Random? s_random;

    /// <summary>
    /// The generator every pick draws from; tests put a seeded one here. It is the thread's own, so a
    /// seeded generator one test holds is never drawn from (nor broken) by another running beside it.
    /// </summary>
    public static Random Random
    {
        get => s_random ?? Random.Shared;
        set => s_random = value;
    }

    /// <summary>A value drawn with probability weight / total weight; the default when no weight is positive.</summary>
    public static T GetRandomValue<T>(IReadOnlyList<WeightedValue<T>>? weightedValueList)
    {
        if (weightedValueList == null) return default!;
        long sum = 0;
        for (int i = 0; i < weightedValueList.Count; i++) sum += weightedValueList[i].weight;
        if (sum < 1) return default!;
        long r = Random.NextInt64(1, sum + 1);
        long running = 0;
        for (int i = 0; i < weightedValueList.Count; i++)
        {
            running += weightedValueList[i].weight;
            if (running >= r) return weightedValueList[i].value;
        }
        return default!;
    }

    /// <summary>
    /// Spreads amount over totalColumns columns that start at 1 each, in random shares of up to
    /// increaseRate. No columns gives an empty array; a rate below 1 spreads one unit at a time, as a
    /// rate of 0 could never finish.
    /// </summary>
    public static int[] GetRandomPrizes(int amount, int increaseRate, int totalColumns)
    {
        if (totalColumns <= 0)
        {
            Log.Write($"GetRandomPrizes: no columns to spread {amount} over.");
            return Array.Empty<int>();
        }
        if (increaseRate < 1) increaseRate = 1;
        var columns = new int[totalColumns];
        Array.Fill(columns, 1);
        amount -= totalColumns;
        while (amount > 0)
        {
            int column = Random.Next(totalColumns);
            int share = amount < increaseRate + 1 ? amount : Random.Next(0, increaseRate + 1);
            columns[column] += share;
            amount -= share;
        }
        return columns;
    }

    /// <summary>
    /// amount distinct non-zero values drawn from data. When data holds fewer distinct non-zero values
    /// than asked for, all of them come back in random order (a shorter array) instead of drawing forever.
    /// </summary>
    public static int[] GetRandomElements(int amount, int[]? data)
    {
        if (amount <= 0 || data == null || data.Length == 0) return Array.Empty<int>();
        var distinct = new HashSet<int>();
        foreach (var v in data) if (v != 0) distinct.Add(v);
        if (distinct.Count < amount)
        {
            Log.Write($"GetRandomElements: asked for {amount} distinct values, the data holds {distinct.Count}.");
            var all = distinct.ToArray();
            Random.Shuffle(all);
            return all;
        }
        var result = new int[amount];
        int filled = 0;
        while (filled < amount)
        {
            int drawn = data[Random.Next(data.Length)];
            if (drawn == 0 || Contains(drawn, result)) continue;
            result[filled++] = drawn;
        }
        return result;
    }

    public static int Sum(int[] data)
    {
        int sum = 0;
        foreach (var v in data) sum += v;
        return sum;
    }

    public static bool Contains(int target, int[] columns) => Array.IndexOf(columns, target) >= 0;
}
