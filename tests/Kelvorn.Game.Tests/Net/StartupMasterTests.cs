/*
 * Runs start-up against a real master and checks that the NodeController on the fixture's holder
 * connects while the fixture is stepped, and stays connected once the Main scene is active. Server
 * addresses and the account are set before the scene loads.
 */
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Startup;
using Kelvorn.Servers.Master;

namespace Kelvorn.Game.Tests.Net;

/// <summary>Start-up opens the master connection beside the backend login, on the real backend and master.</summary>
public class StartupMasterTests
{
    [Fact]
    public async Task StartUpConnectsTheMasterClientKeptOnTheHolder()
    {
        await using var master = await MasterServer.StartAsync();
        using var f = new StartupFixture();
        f.Host.MakeCurrent();
        var uri = new Uri(master.Url);
        f.Lua.UseServers(null, "http://" + uri.Host, uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var services = new LocalGameServices(f.Preferences);
        services.AuthenticateSilently(_ => { });
        f.RegisterAccount(services.LocalUserId, "player1");
        f.LoadStartupScene();
        var node = f.Holder.GetComponent<NodeController>();
        Assert.NotNull(node);
        // Checked before any stepping, so the connection seen next must have opened during
        // start-up.
        Assert.False(node!.IsConnected);
        Assert.True(f.StepUntil(() => node.IsConnected && node.connectPlayers == 1), "the master connection did not open");
        // The trailing slash is trimmed because the comparison is exact and master.Url is compared
        // as it stands.
        Assert.Equal(master.Url, node.Url?.TrimEnd('/'));
        Assert.True(f.StepUntil(() => f.Host.Scenes.ActiveScene.Name == "Main"), "start-up did not finish");
        Assert.True(node.IsConnected); // it outlives the start-up scene
    }
}
