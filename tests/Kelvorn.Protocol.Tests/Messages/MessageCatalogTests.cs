/*
 * Guards the catalogue of messages that client and server exchange, where a message is identified
 * by behaviour, direction and name together. The tests walk MessageCatalog.All for rules that hold
 * for every entry, then look up chosen entries with Find, which gives null when any part of the
 * key does not match. Relays, argument checks and the respawn layout are tested against the same
 * message objects. MasterEvents is a separate list, keyed by name and direction, and gets the same
 * kind of uniqueness check.
 */
using System.Numerics;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Spawn;

namespace Kelvorn.Protocol.Tests.Messages;

public class MessageCatalogTests
{
    private static readonly Type[] WireTypes =
        { typeof(string), typeof(int), typeof(float), typeof(double), typeof(bool), typeof(Vector2), typeof(Vector3) };

    [Fact]
    public void EveryMessageIsDeclaredOncePerBehaviourAndDirectionWithWireTypesOnly()
    {
        var all = MessageCatalog.All;
        Assert.NotEmpty(all);
        // Keeps the keys of groups with more than one member, so a failure shows which messages
        // clash.
        var duplicates = all.GroupBy(m => (m.Behaviour, m.Direction, m.Name)).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);
        foreach (var m in all)
        {
            Assert.False(string.IsNullOrWhiteSpace(m.Name), m.ToString());
            Assert.All(m.Args, t => Assert.Contains(t, WireTypes));
            // Must be the very same object, not an equal one, which also proves that no other
            // entry hides this one.
            Assert.Same(m, MessageCatalog.Find(m.Behaviour, m.Direction, m.Name));
        }
    }

    /// <summary>
    /// Lookup goes by the exact text, so tidying the spelling of one of these names in the
    /// catalogue makes Find return null and fails its row.
    /// </summary>
    [Theory]
    [InlineData(NetBehaviour.NetworkClient, MessageDirection.ToClient, "ConectadoComSucesso")]
    [InlineData(NetBehaviour.NetworkClient, MessageDirection.ToClient, "OnConnectRoomAsSpecator")]
    [InlineData(NetBehaviour.RPCS, MessageDirection.ToServer, "OverrireTechniqueDirection")]
    [InlineData(NetBehaviour.RPCS, MessageDirection.ToServer, "FinishTechniqueImmediatly")]
    [InlineData(NetBehaviour.RPCS, MessageDirection.ToClient, "OnFinishTechniqueImmediatly")]
    [InlineData(NetBehaviour.Room, MessageDirection.ToClient, "SynchonizeScoreboard")]
    [InlineData(NetBehaviour.Room, MessageDirection.ToClient, "SetRespawEnabled")]
    [InlineData(NetBehaviour.Room, MessageDirection.ToServer, "RespawPlayer")]
    [InlineData(NetBehaviour.NetworkClient, MessageDirection.ToServer, "AbandonarPartida")]
    [InlineData(NetBehaviour.NetworkClient, MessageDirection.ToClient, "AbandonarPartida")]
    public void MisspeltAndForeignNamesAreKeptAsTheyTravel(NetBehaviour behaviour, MessageDirection direction, string name) =>
        Assert.NotNull(MessageCatalog.Find(behaviour, direction, name));

    [Fact]
    public void OneNameMayCarryDifferentArgumentsEachWay()
    {
        var up = MessageCatalog.Find(NetBehaviour.Room, MessageDirection.ToServer, "UpdateChat")!;
        var down = MessageCatalog.Find(NetBehaviour.Room, MessageDirection.ToClient, "UpdateChat")!;
        // UpdateChat takes one argument towards the server and seven towards the client, so
        // direction has to be part of the lookup.
        Assert.Single(up.Args);
        Assert.Equal(7, down.Args.Count);
        Assert.Null(MessageCatalog.Find(NetBehaviour.Room, MessageDirection.ToServer, "NoSuchMessage"));
        // The name exists under Room, but that does not make it known under RPCS.
        Assert.Null(MessageCatalog.Find(NetBehaviour.RPCS, MessageDirection.ToServer, "UpdateChat"));
    }

    [Fact]
    public void RelaysGoFromAnOwnerMessageToAProxyMessageWithTheSameArguments()
    {
        var relays = RpcsMessages.Relays;
        // With the next line this makes the pairing one to one: no message is relayed twice, and
        // no two share a target.
        Assert.Equal(relays.Count, relays.Select(r => r.Sent).Distinct().Count());
        Assert.Equal(relays.Count, relays.Select(r => r.Relayed).Distinct().Count());
        foreach (var (sent, relayed) in relays)
        {
            Assert.Equal(MessageDirection.ToServer, sent.Direction);
            Assert.Equal(MessageDirection.ToClient, relayed.Direction);
            // Same types in the same order, so values that fit the sent message also fit the
            // relayed one.
            Assert.Equal(sent.Args, relayed.Args);
            Assert.Contains(sent, MessageCatalog.All);
            Assert.Contains(relayed, MessageCatalog.All);
        }
        Assert.Contains(relays, r => r.Sent.Name == "EnableAura" && r.Relayed.Name == "EnableAura");
        // The two names of a pair may differ, so a relay has to be looked up in this list and not
        // guessed from the name.
        Assert.Contains(relays, r => r.Sent.Name == "TeleportToPosition" && r.Relayed.Name == "TeleportToPos");
    }

    /// <summary>
    /// Only the first row fits int, bool, Vector2. The others fail on a wrong last type, one value
    /// too few, one too many, text in place of an int, and a null where a bool belongs.
    /// </summary>
    public static TheoryData<object?[], bool> MeleeDamageValues => new()
    {
        { new object?[] { 1, true, new Vector2(1, 2) }, true },
        { new object?[] { 1, true, 2f }, false },
        { new object?[] { 1, true }, false },
        { new object?[] { 1, true, new Vector2(1, 2), 4 }, false },
        { new object?[] { "1", true, Vector2.Zero }, false },
        { new object?[] { 1, null, Vector2.Zero }, false },
    };

    [Theory]
    [MemberData(nameof(MeleeDamageValues))]
    public void ArgumentChecksRefuseWrongCountsAndTypes(object?[] values, bool accepted) =>
        Assert.Equal(accepted, RoomMessages.NetworkMeleeDamage.Accepts(values)); // int, bool, Vector2

    /// <summary>
    /// Ties the catalogue entry to RespawnValues, so a change to one layout without the other fails
    /// here.
    /// </summary>
    [Fact]
    public void RespawPlayerCarriesTheRespawnLayout() =>
        Assert.Equal(RespawnValues.Types, RoomMessages.RespawPlayer.Args);

    [Fact]
    public void MasterEventsAreUniquePerDirectionAndKeepTheirSpelling()
    {
        var all = MasterEvents.All;
        Assert.Equal(all.Count, all.Select(e => (e.Name, e.Direction)).Distinct().Count());
        // Reflection collects the public constants, leaving out those whose names start with
        // Query, as QueryKey is not an event. A new event constant must therefore also be added to
        // All, or the two sets differ.
        var constants = typeof(MasterEvents).GetFields().Where(f => f.IsLiteral && f.Name.StartsWith("Query") == false)
            .Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        Assert.Equal(constants, all.Select(e => e.Name).ToHashSet());
        Assert.Contains(all, e => e.Name == "OnCreateDedicatedServerSucess");
        Assert.Contains(all, e => e.Name == "onModeNotAvaiable" && e.Direction == MessageDirection.ToClient);
        // Single also requires that this name is listed once, in one direction only.
        Assert.Equal(new[] { typeof(string), typeof(int), typeof(int) }, all.Single(e => e.Name == "createDedicatedServer").Args);
        Assert.Equal("toten", MasterEvents.QueryKey);
    }
}
