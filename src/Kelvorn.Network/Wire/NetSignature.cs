using System.Numerics;

namespace Kelvorn.Network.Wire;

/// <summary>The argument types a handler takes, checked against what arrives before it runs.</summary>
public static class NetSignature
{
    public static NetValueKind KindOf(Type type)
    {
        if (type == typeof(string)) return NetValueKind.String;
        if (type == typeof(int)) return NetValueKind.Int;
        if (type == typeof(float)) return NetValueKind.Float;
        if (type == typeof(double)) return NetValueKind.Double;
        if (type == typeof(bool)) return NetValueKind.Bool;
        if (type == typeof(Vector2)) return NetValueKind.Vector2;
        if (type == typeof(Vector3)) return NetValueKind.Vector3;
        throw new ArgumentException($"{type.Name} is not a network value type.");
    }

    public static NetValueKind KindOf(object value) => KindOf(value.GetType());

    /// <summary>Null when the arguments fit the signature, else what is wrong.</summary>
    public static string? Mismatch(ReadOnlySpan<NetValueKind> expected, object[] args)
    {
        if (args.Length != expected.Length) return $"{args.Length} arguments where {expected.Length} are expected";
        for (int i = 0; i < args.Length; i++)
        {
            var k = KindOf(args[i]);
            if (k != expected[i]) return $"argument {i} is {k} where {expected[i]} is expected";
        }
        return null;
    }

    /// <summary>Null when the argument tags fit the signature, else what is wrong.</summary>
    public static string? Mismatch(ReadOnlySpan<NetValueKind> expected, ReadOnlySpan<NetValueKind> got)
    {
        if (got.Length != expected.Length) return $"{got.Length} arguments where {expected.Length} are expected";
        for (int i = 0; i < got.Length; i++)
            if (got[i] != expected[i]) return $"argument {i} is {got[i]} where {expected[i]} is expected";
        return null;
    }

    public static string Describe(object[] args) => string.Join(", ", args.Select(a => KindOf(a).ToString()));
}
