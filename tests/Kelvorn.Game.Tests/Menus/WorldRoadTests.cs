using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Startup;
using Kelvorn.Servers;

namespace Kelvorn.Game.Tests.Menus;

/// <summary>
/// The player's whole road with the real servers on loopback (backend, master and the game servers it
/// starts): start-up, the lobby, its "enter the world" button, the zone picker, the lobby zone with the
/// player's fighter, and leaving back to the same front end.
/// </summary>
[Collection(LookWindowCollection.Name)]
public sealed class WorldRoadTests
{
    [Fact]
    public void FromStartUpThroughTheLobbyIntoTheLobbyZoneAndBack()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-world-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var servers = new EmbeddedServers(dir, null);
            var settings = Lua.LoadFrom(Path.Combine(LookContent.Root, Lua.DefaultFolder));
            settings.showNews = false;
            using var f = new StartupFixture(settings: settings, lobby: true);
            f.BaseUrl = servers.BackendUrl;
            var (address, port) = servers.MasterAddress();
            f.Lua.UseServers(servers.BackendUrl, address, port);
            GameplayScene.Register(f.Host, f.Lua);
            LobbyRoad.Current = new NetLobbyRoad();
            try
            {
                var services = new LocalGameServices(f.Preferences);
                services.AuthenticateSilently(_ => { });
                f.RegisterAccount(services.LocalUserId, "roamer");
                f.LoadStartupScene();

                LobbyMenuController? Lobby() => KelvornMenuController.Instance?.Get<LobbyMenuController>();
                bool LobbyOpen() => Lobby()?.canvasGroupTween is { Openned: true };
                Assert.True(f.StepUntil(LobbyOpen, 60), "the lobby did not open; start-up stage " + f.Driver?.Stage);
                Assert.True(f.StepUntil(() => NodeController.Instance is { IsConnected: true }), "no master connection");

                Lobby()!.InputConnectLobby();
                Assert.True(f.StepUntil(() => NodeZoneManager.Instance?.manager is { ActiveElementCount: 5 }), "the zone picker did not open");
                var picker = NodeZoneManager.Instance!;
                using var log = new LogCapture();
                picker.OnSelect(picker.nodeServers[0], 0);
                var game = StaticComponents.Instance!.GetComponent<NetworkClient>()!;
                Assert.True(f.StepUntil(() => game.IsPlaying && Kelvorn.Game.Fighter.PlayerInstance.Instance != null, 40), $"the player did not reach the lobby zone with a fighter: playing {game.IsPlaying}, scene {f.Host.Scenes.ActiveScene.Name}, gameplay {GameplayComponents.instance != null}; " + string.Join(" | ", log.Lines.TakeLast(12)));
                Assert.Null(KelvornMenuController.Instance);

                GameplayManager.Instance!.LeaveMatch();
                Assert.True(f.StepUntil(LobbyOpen, 40), "leaving did not bring the lobby back");
                Assert.False(game.IsPlaying);
                Assert.Contains("roamer", Lobby()!._HUDUserInfo!.characterName_text!.Text);
            }
            finally
            {
                LobbyRoad.Current = null;
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
