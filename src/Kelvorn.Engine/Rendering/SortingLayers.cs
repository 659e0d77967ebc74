using Kelvorn.Engine.App;

namespace Kelvorn.Engine.Rendering;

/// <summary>Named sorting layers and their draw order; "Default" is 0, lower values draw first.</summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Values = new(StringComparer.Ordinal) { [DefaultName] = 0 };

    /// <summary>Defines (or moves) a layer to a value.</summary>
    public static void Define(string name, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate) Values[name] = value;
    }

    /// <summary>Defines layers in draw order, the first at the given value.</summary>
    public static void DefineInOrder(int firstValue, params string[] names)
    {
        for (int i = 0; i < names.Length; i++) Define(names[i], firstValue + i);
    }

    public static bool TryGetValue(string name, out int value)
    {
        lock (Gate) return Values.TryGetValue(name ?? "", out value);
    }

    /// <summary>The layer's value; an unknown name logs once per call and sorts as "Default".</summary>
    public static int ValueOf(string name)
    {
        if (TryGetValue(name, out int v)) return v;
        Log.Write($"Sorting layer '{name}' is not defined; drawing it with \"{DefaultName}\".");
        return 0;
    }
}
