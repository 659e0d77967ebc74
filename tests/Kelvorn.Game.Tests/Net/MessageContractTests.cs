/*
 * Compares the client's message handlers, found by reflection, and the server's registered ones
 * with MessageCatalog. Sides pairs each behaviour with the client class that handles its messages,
 * and ClientHandlers turns such a class into a map from message name to argument types. Messages
 * to the client are checked in both directions, for missing and for stray handlers; messages to
 * the server are checked for presence on a running game.
 */
using System.Reflection;
using Kelvorn.Game.Net;
using Kelvorn.Network;
using NetMessageAttribute = Kelvorn.Network.Client.NetMessageAttribute;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Game.Tests.Net;

/// <summary>Both ends against the one message catalogue: every message has a handler of the same argument types on the other side.</summary>
public class MessageContractTests
{
    /// <summary>
    /// A behaviour missing from this list is not checked by either test.
    /// </summary>
    private static readonly (NetBehaviour Behaviour, Type ClientType)[] Sides =
    {
        (NetBehaviour.NetworkClient, typeof(NetworkClient)),
        (NetBehaviour.Room, typeof(Room)),
        (NetBehaviour.RPCS, typeof(RPCS)),
        (NetBehaviour.EnergyChargeClient, typeof(Kelvorn.Game.Fighter.EnergyChargeClient)),
        (NetBehaviour.EnergyChargeProxy, typeof(Kelvorn.Game.Fighter.EnergyChargeProxy)),
    };

    /// <summary>
    /// The key is the attribute's name, or the method's own name when it has none; a method with
    /// several attributes gives several entries, and a repeated name fails the test.
    /// </summary>
    private static Dictionary<string, Type[]> ClientHandlers(Type type)
    {
        var map = new Dictionary<string, Type[]>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            foreach (var a in m.GetCustomAttributes<NetMessageAttribute>())
            {
                var ps = m.GetParameters().Select(p => p.ParameterType).ToList();
                // A trailing NetMessageInfo describes the delivery and is not among the
                // catalogue's arguments, so it is dropped before comparing.
                if (ps.Count > 0 && ps[^1] == typeof(NetMessageInfo)) ps.RemoveAt(ps.Count - 1);
                Assert.True(map.TryAdd(a.Name ?? m.Name, ps.ToArray()), $"{type.Name} handles '{a.Name ?? m.Name}' twice");
            }
        return map;
    }

    [Fact]
    public void Every_server_message_has_a_client_handler_with_its_argument_types_and_no_handler_is_stray()
    {
        foreach (var (behaviour, type) in Sides)
        {
            var handlers = ClientHandlers(type);
            var declared = MessageCatalog.All.Where(d => d.Behaviour == behaviour && d.Direction == MessageDirection.ToClient).ToList();
            foreach (var def in declared)
            {
                Assert.True(handlers.TryGetValue(def.Name, out var args), $"{type.Name} has no handler for {def}");
                // Types must match exactly and in order; a handler taking a base type would fail.
                Assert.True(args!.SequenceEqual(def.Args), $"{type.Name}.{def.Name} takes ({string.Join(", ", args!.Select(a => a.Name))}) but {def} is declared");
            }
            foreach (var name in handlers.Keys)
                Assert.True(declared.Exists(d => d.Name == name), $"{type.Name} handles '{name}', which no server sends");
        }
    }

    [Fact]
    public void Every_client_message_has_a_server_handler_reading_its_argument_types()
    {
        using var game = new LiveGame();
        var a = game.JoinedZone("Ash");
        game.Spawn(a);
        // Read after a player has joined and spawned, so handlers registered by that point are
        // included.
        var handled = game.Server.HandledMessages.Select(h => h.Def).ToHashSet();
        foreach (var (behaviour, _) in Sides)
            foreach (var def in MessageCatalog.All.Where(d => d.Behaviour == behaviour && d.Direction == MessageDirection.ToServer))
                Assert.True(handled.Contains(def), $"the game server does not handle {def}");
    }
}
