/*
 * Collects login values in order behind one checked entry point. The constructor and the typed Add
 * overloads lead to the private Add, which tests type and count before storing, so the list holds
 * nothing but strings, ints, floats and bools, up to the limit. The getters rely on that and unbox
 * by position.
 */
using Kelvorn.Network.Wire;

namespace Kelvorn.Network;

/// <summary>The ordered values a client presents at connection: strings, ints, floats and bools.</summary>
public sealed class LoginValues
{
    private readonly List<object> _values = new();

    public LoginValues() { }

    public LoginValues(IEnumerable<object> values)
    {
        foreach (var v in values) Add(v);
    }

    public int Count => _values.Count;

    public object this[int index] => _values[index];

    public IReadOnlyList<object> Values => _values;

    /// <summary>
    /// The cast to object selects the private checking overload; without it the method would call
    /// itself without end.
    /// </summary>
    public LoginValues Add(string value) => Add((object)value);
    public LoginValues Add(int value) => Add((object)value);
    public LoginValues Add(float value) => Add((object)value);
    public LoginValues Add(bool value) => Add((object)value);

    private LoginValues Add(object value)
    {
        if (value is not (string or int or float or bool)) throw new ArgumentException($"A login value must be a string, int, float or bool, not {value?.GetType().Name ?? "null"}.");
        if (_values.Count >= NetLimits.MaxLoginValues) throw new ArgumentException($"At most {NetLimits.MaxLoginValues} login values.");
        _values.Add(value);
        return this;
    }

    /// <summary>
    /// The getters convert nothing: an int 5 read with GetFloat throws rather than becoming 5f.
    /// </summary>
    public string GetString(int index) => _values[index] as string ?? throw new InvalidCastException($"Login value {index} is not a string.");
    public int GetInt(int index) => _values[index] is int i ? i : throw new InvalidCastException($"Login value {index} is not an int.");
    public float GetFloat(int index) => _values[index] is float f ? f : throw new InvalidCastException($"Login value {index} is not a float.");
    public bool GetBool(int index) => _values[index] is bool b ? b : throw new InvalidCastException($"Login value {index} is not a bool.");
}
