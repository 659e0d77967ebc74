namespace Kelvorn.Protocol.Messages;

/// <summary>One game-server message: the behaviour it belongs to, its direction, its wire name and argument types in order.</summary>
public sealed record MessageDef(NetBehaviour Behaviour, MessageDirection Direction, string Name, IReadOnlyList<Type> Args)
{
    /// <summary>True when the values have exactly the declared count and types.</summary>
    public bool Accepts(IReadOnlyList<object?> values)
    {
        if (values.Count != Args.Count) return false;
        for (int i = 0; i < Args.Count; i++)
        {
            if (values[i] is not { } v || v.GetType() != Args[i]) return false;
        }
        return true;
    }

    public override string ToString() =>
        $"{Behaviour}.{Name}({string.Join(", ", Args.Select(a => a.Name))}) {(Direction == MessageDirection.ToServer ? "up" : "down")}";
}
