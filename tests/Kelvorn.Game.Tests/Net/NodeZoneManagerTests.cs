/*
 * Drives the zone picker from Request, which opens five rows, to OnSelect, which takes a server
 * record and its row index. Zone n sits at index n - 1 in both the rows and nodeServers. A zone
 * with a server is connected to directly, an empty one is first created through the master's
 * factory, and a full one is ignored. The fixture's connection records its calls as text, so the
 * tests check the connect steps and their order there, and check the notices and the list through
 * the shared dialog and scroll.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Net;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Master;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The zone picker on the real master: rows, pushes, creating an empty zone, connecting, losing every country.</summary>
public class NodeZoneManagerTests
{
    /// <summary>
    /// Reads the count text of the rows in zone order. The manager and the texts must exist, so
    /// call it after a pump has seen five active elements.
    /// </summary>
    private static string[] Counts(NodeZoneManager picker) =>
        picker.manager!.ActiveElements.Select(r => r.count_text!.Text).ToArray();

    [Fact]
    public async Task FiveZoneRowsShowTheCountryServersAndFollowTheirCounts()
    {
        await using var f = await NetUiFixture.StartAsync();
        var zone1 = f.Master.GameServer("forest", 1, 7001, players: 4);
        f.Master.GameServer("forest", 3, 7003);
        // A second zone-1 server is ignored (the master keeps zone numbers within 1 to 5).
        f.Master.GameServer("forest", 1, 7011, players: 9);
        var picker = new SceneObject("Picker").AddComponent<NodeZoneManager>();
        picker.Request("forest", "gate");
        f.Pump(() => picker.manager != null && picker.manager.ActiveElementCount == 5, "picker open");
        // The servers' first status may reach the master just after the list was asked: the push brings it.
        f.Pump(() => Counts(picker)[0] == "4/12", "zone 1's count");
        // The 4 belongs to the first zone 1 server; had port 7011 taken the row over, it would
        // read 9/12. Zones without players show a sentence in place of a count, even zone 3, which
        // has a server.
        Assert.Equal(new[] { "4/12", "no players connected", "no players connected", "no players connected", "no players connected" }, Counts(picker));
        // Servers exist for zones 1 and 3, so indexes 0 and 2 are true.
        Assert.Equal(new[] { true, false, true, false, false }, picker.nodeServers.Select(r => r.HasServer));
        Assert.Equal(1, picker.targetCountryId);

        zone1.SetStatus(6, Array.Empty<NodeRoom>());
        f.Pump(() => Counts(picker)[0] == "6/12", "count pushed");
    }

    [Fact]
    public async Task AnEmptyZoneIsCreatedThenConnectedAndTheFirstRoomAsked()
    {
        var links = new List<MasterLink>();
        // Instead of launching a program, the factory registers a link under the launch's country,
        // dimension and zone, which is enough for the master to list the zone. The port is 9000
        // plus the zone, so zone 2 becomes 9002 in the expected calls.
        var factory = new DelegateGameServerFactory((launch, _) =>
        {
            var link = new MasterLink(launch.MasterUrl, new GameServerRegistration
            {
                serverIp = "127.0.0.1", serverPort = 9000 + launch.Zone, countryId = launch.CountryId,
                dimension = launch.Dimension, zone = launch.Zone,
            });
            // The master calls the factory, not the test body, so the shared list is guarded while
            // a link is added.
            lock (links) links.Add(link);
            link.Start();
            return Task.CompletedTask;
        });
        await using var f = await NetUiFixture.StartAsync(new MasterOptions { Factory = factory, PushInterval = TimeSpan.FromMilliseconds(50) });
        try
        {
            var picker = new SceneObject("Picker").AddComponent<NodeZoneManager>();
            picker.Request("forest", "gate");
            f.Pump(() => picker.manager is { ActiveElementCount: 5 }, "picker open");
            // Index 1 is zone 2, which has no server yet, so this selection goes through the
            // factory before it connects.
            picker.OnSelect(picker.nodeServers[1], 1);
            f.Pump(() => f.Connection.Calls.Contains("ConnectOnFirstRoom gate"), "zone 2 created and entered");
            Assert.Equal("Connect 127.0.0.1:9002", f.Connection.Calls[0]);
            Assert.False(f.Scroll.Oppened);

            // Picking again while connected leaves the first server before connecting.
            picker.Request("forest");
            // HasServer must be true before the second selection, so that it takes the path of an
            // existing server and not that of creation.
            f.Pump(() => picker.manager is { ActiveElementCount: 5 } && f.Scroll.Oppened && picker.nodeServers[1].HasServer, "picker again");
            picker.OnSelect(picker.nodeServers[1], 1);
            f.Pump(() => f.Connection.Calls.Count(c => c.StartsWith("ConnectOnFirstRoom")) == 2, "entered again");
            // The Disconnect must stand between the two entries. The second entry still asks for
            // "gate", although the second Request named no room.
            Assert.Equal(new[] { "Connect 127.0.0.1:9002", "ConnectOnFirstRoom gate", "Disconnect", "Connect 127.0.0.1:9002", "ConnectOnFirstRoom gate" }, f.Connection.Calls);
        }
        finally
        {
            // Runs even when a pump fails, so no link made by the factory outlives the test.
            foreach (var l in links) await l.DisposeAsync();
        }
    }

    [Fact]
    public async Task AFailedConnectionWaitsForTheCloseTapThenReopensThePicker()
    {
        await using var f = await NetUiFixture.StartAsync();
        f.Master.GameServer("forest", 1, 7001, players: 1);
        f.Connection.FailConnect = true;
        var picker = new SceneObject("Picker").AddComponent<NodeZoneManager>();
        picker.Request("forest");
        f.Pump(() => picker.manager is { ActiveElementCount: 5 }, "picker open");
        picker.OnSelect(picker.nodeServers[0], 0);
        // Waits for the animation to end as well, so that the notice is fully open when its close
        // button is used.
        f.Pump(() => f.Connection.Calls.Count == 1 && f.Dialog.IsOpenned && !f.Dialog.OnAnimation, "failure notice");
        f.PumpFor(0.5);
        Assert.False(f.Scroll.Oppened); // nothing happens before the player closes the notice
        f.Dialog.UI!.CloseButton!.OnClick.Invoke();
        f.Pump(() => f.Scroll.Oppened && picker.manager is { ActiveElementCount: 5 }, "picker reopened");
    }

    [Fact]
    public async Task AFullZoneIsIgnoredAndLosingEveryCountryClosesThePicker()
    {
        await using var f = await NetUiFixture.StartAsync(new MasterOptions { PushInterval = TimeSpan.FromMilliseconds(50) });
        var only = f.Master.GameServer("forest", 1, 7001, country: 2, players: 12);
        var picker = new SceneObject("Picker").AddComponent<NodeZoneManager>();
        bool closed = false;
        picker.OnCloseEvent = () => closed = true;
        picker.Request("forest");
        f.Pump(() => picker.manager is { ActiveElementCount: 5 }, "picker open");
        // Both the row's text and the record must show 12, because OnSelect is handed the record;
        // selecting before the push arrived could start a connection.
        f.Pump(() => Counts(picker)[0] == "12/12" && picker.nodeServers[0].currentPlayers == 12, "the full zone's count");
        picker.OnSelect(picker.nodeServers[0], 0);
        // Gives a wrong connection attempt time to be recorded before the list of calls is
        // checked.
        f.PumpFor(0.3);
        Assert.Empty(f.Connection.Calls);

        await f.Master.Forget(only); // country 2 had only that server
        f.Pump(() => f.Dialog.IsOpenned, "no-country notice");
        // Nobody taps the close button here: the picker has to end by itself once no country is
        // left.
        f.Pump(() => closed, "closes itself and disposes");
        Assert.False(f.Scroll.Oppened);
    }
}
