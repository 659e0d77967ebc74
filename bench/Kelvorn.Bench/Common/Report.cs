using System.Globalization;

namespace Kelvorn.Bench.Common;

/// <summary>How a figure is compared with its target.</summary>
public enum Target
{
    AtMost,
    AtLeast,
}

/// <summary>
/// The lines every benchmark prints: the machine's load, the parts of a figure, and one summary line
/// per figure with its target and whether it is met.
/// </summary>
public static class Report
{
    private static int _unmet;

    /// <summary>Number of targets missed since the process started; a benchmark exits with 1 when it is not zero.</summary>
    public static int Unmet => _unmet;

    /// <summary>Exit code for a benchmark: 0 when every target it checked was met.</summary>
    public static int ExitCode => _unmet == 0 ? 0 : 1;

    /// <summary>"machine: 15 cores, load 3.20 2.10 1.50 (start)"; the load average is read from /proc where there is one.</summary>
    public static void Machine(string when)
    {
        string load = "unknown";
        try
        {
            if (File.Exists("/proc/loadavg"))
                load = string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException) { }
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load {load} ({when})");
    }

    /// <summary>A heading naming what is measured and how (fixture, phase, warm-up).</summary>
    public static void Heading(string text) => Console.WriteLine(text);

    /// <summary>An indented line for a part of a figure or a count.</summary>
    public static void Part(string label, string value) => Console.WriteLine($"  {label,-34} {value}");

    /// <summary>A part line for a set of samples.</summary>
    public static void Part(string label, Samples samples, string unit = "ms", string format = "F3") =>
        Part(label, samples.Describe(unit, format));

    /// <summary>Explains a warning a run prints and cannot avoid.</summary>
    public static void Note(string text) => Console.WriteLine($"note: {text}");

    /// <summary>Prints one summary line and returns whether the target is met.</summary>
    public static bool Check(string bench, string figure, double value, string unit, Target kind, double target, string format = "F2")
    {
        bool met = kind == Target.AtMost ? value <= target : value >= target;
        if (!met || double.IsNaN(value))
        {
            met = false;
            _unmet++;
        }
        string op = kind == Target.AtMost ? "<=" : ">=";
        string v = value.ToString(format, CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : "");
        string t = target.ToString(format, CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : "");
        Console.WriteLine($"[summary] {bench,-8} {figure,-40} {v,12}   target {op} {t,-12} {(met ? "met" : "NOT MET")}");
        return met;
    }

    /// <summary>A ratio of subject to baseline as a summary line ("0.93x").</summary>
    public static bool Ratio(string bench, string figure, double subject, double baseline, Target kind, double target) =>
        Check(bench, figure, subject / baseline, "x", kind, target);
}
