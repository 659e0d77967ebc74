using System.Reflection;

namespace Kelvorn.Protocol.Messages;

/// <summary>Every game-server message, looked up by behaviour, direction and name.</summary>
public static class MessageCatalog
{
    private static readonly Type[] Tables =
    {
        typeof(NetworkClientMessages), typeof(RoomMessages), typeof(RpcsMessages), typeof(SpawnedObjectMessages),
        typeof(EnergyChargeMessages), typeof(StatMessages),
    };

    private static readonly Lazy<IReadOnlyList<MessageDef>> s_all = new(() => Tables
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
        .Where(f => f.FieldType == typeof(MessageDef))
        .Select(f => (MessageDef)f.GetValue(null)!)
        .ToArray());

    private static readonly Lazy<Dictionary<(NetBehaviour, MessageDirection, string), MessageDef>> s_index = new(() =>
    {
        var index = new Dictionary<(NetBehaviour, MessageDirection, string), MessageDef>();
        foreach (var m in All)
        {
            if (!index.TryAdd((m.Behaviour, m.Direction, m.Name), m))
                throw new InvalidOperationException("Message declared twice: " + m);
        }
        return index;
    });

    /// <summary>All declared messages.</summary>
    public static IReadOnlyList<MessageDef> All => s_all.Value;

    /// <summary>The declared message, or null when there is none (an unknown message is dropped by its receiver).</summary>
    public static MessageDef? Find(NetBehaviour behaviour, MessageDirection direction, string name) =>
        s_index.Value.GetValueOrDefault((behaviour, direction, name));
}
