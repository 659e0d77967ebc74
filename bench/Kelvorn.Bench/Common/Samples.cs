namespace Kelvorn.Bench.Common;

/// <summary>Samples of one measured loop (milliseconds, bytes, …): p50, p99, worst and mean over the same samples.</summary>
public sealed class Samples
{
    private readonly List<double> _values;
    private double[]? _sorted;

    public Samples(int capacity = 1024) => _values = new List<double>(capacity);

    public int Count => _values.Count;

    /// <summary>The samples in the order they were taken.</summary>
    public IReadOnlyList<double> Values => _values;

    public void Add(double value)
    {
        _values.Add(value);
        _sorted = null;
    }

    public void AddRange(Samples other)
    {
        _values.AddRange(other._values);
        _sorted = null;
    }

    public double Sum => _values.Sum();

    public double Mean => _values.Count == 0 ? double.NaN : _values.Average();

    public double P50 => Percentile(0.50);

    public double P99 => Percentile(0.99);

    public double Worst => _values.Count == 0 ? double.NaN : Sorted()[^1];

    /// <summary>Nearest-rank percentile: the smallest sample that at least <paramref name="q"/> of the samples do not exceed.</summary>
    public double Percentile(double q)
    {
        if (_values.Count == 0) return double.NaN;
        var s = Sorted();
        int rank = (int)Math.Ceiling(q * s.Length) - 1;
        return s[Math.Clamp(rank, 0, s.Length - 1)];
    }

    /// <summary>"p50 1.234 / p99 2.345 / worst 3.456 ms (n 600)"</summary>
    public string Describe(string unit = "ms", string format = "F3") =>
        $"p50 {P50.ToString(format)} / p99 {P99.ToString(format)} / worst {Worst.ToString(format)} {unit}  (mean {Mean.ToString(format)}, n {Count})";

    private double[] Sorted()
    {
        if (_sorted == null)
        {
            _sorted = _values.ToArray();
            Array.Sort(_sorted);
        }
        return _sorted;
    }
}
