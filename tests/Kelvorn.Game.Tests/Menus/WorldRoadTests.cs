/*
 * Runs a single long test against embedded servers: sign-in, lobby, zone picker, lobby zone, a
 * second client in the same zone, and the way back to the lobby. Two engine hosts live on one
 * thread, so both must be stepped by turns while the players interact, and the right one must be
 * current when static instances are read. Each wait depends on the state reached by the one
 * before. Cleanup is nested to match: second player, lobby road, servers, then the temporary
 * folder.
 */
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
        // A fresh Guid gives each run its own folder, so no server data carries over from another
        // run.
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-world-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Declared inside the try, so the servers are disposed before the outer finally
            // deletes their folder.
            using var servers = new EmbeddedServers(dir, null);
            var settings = Lua.LoadFrom(Path.Combine(LookContent.Root, Lua.DefaultFolder));
            settings.showNews = false;
            using var f = new StartupFixture(settings: settings, lobby: true);
            var keys = new Kelvorn.Engine.Input.ScriptedInputBackend();
            f.Host.AddSystem(new Kelvorn.Engine.Input.InputSystem(keys));
            // The fixture and the settings are pointed at the same servers before the start-up
            // scene loads, because signing in and connecting begin from there.
            f.BaseUrl = servers.BackendUrl;
            var (address, port) = servers.MasterAddress();
            f.Lua.UseServers(servers.BackendUrl, address, port);
            GameplayScene.Register(f.Host, f.Lua);
            // Static state that outlives the test, hence the reset to null in the finally below.
            LobbyRoad.Current = new NetLobbyRoad();
            try
            {
                // The silent sign-in must have set LocalUserId by the time it returns, as the next
                // line registers the account under it. The nickname is looked for again in the
                // lobby at the end.
                var services = new LocalGameServices(f.Preferences);
                services.AuthenticateSilently(_ => { });
                f.RegisterAccount(services.LocalUserId, "roamer");
                f.LoadStartupScene();

                // Looked up on each call: the menu controller is gone while the player is in the
                // zone, and a kept reference would not find the lobby that opens after leaving.
                LobbyMenuController? Lobby() => KelvornMenuController.Instance?.Get<LobbyMenuController>();
                bool LobbyOpen() => Lobby()?.canvasGroupTween is { Openned: true };
                Assert.True(f.StepUntil(LobbyOpen, 60), "the lobby did not open; start-up stage " + f.Driver?.Stage);
                Assert.True(f.StepUntil(() => NodeController.Instance is { IsConnected: true }), "no master connection");

                Lobby()!.InputConnectLobby();
                Assert.True(f.StepUntil(() => NodeZoneManager.Instance?.manager is { ActiveElementCount: 5 }), "the zone picker did not open");
                var picker = NodeZoneManager.Instance!;
                // Capturing starts before the zone is chosen, so the last twelve lines can explain
                // a failed join.
                using var log = new LogCapture();
                picker.OnSelect(picker.nodeServers[0], 0);
                var game = StaticComponents.Instance!.GetComponent<NetworkClient>()!;
                // Playing alone is not enough: the player's own fighter must exist too, since
                // later steps read it.
                Assert.True(f.StepUntil(() => game.IsPlaying && Kelvorn.Game.Fighter.PlayerInstance.Instance != null, 40), $"the player did not reach the lobby zone with a fighter: playing {game.IsPlaying}, scene {f.Host.Scenes.ActiveScene.Name}, gameplay {GameplayComponents.instance != null}; " + string.Join(" | ", log.Lines.TakeLast(12)));
                Assert.Null(KelvornMenuController.Instance);

                // A second player joins the same zone; each sees the other, and A's keys walk A's fighter on B's screen.
                // It takes the zone's server the first player's choice started.
                var zone = servers.GameServers.Single(g => g != servers.RoomHost);
                // The Single call above also demands that exactly one game server runs besides the
                // room host.
                var b = SecondPlayer.Join(servers.BackendUrl, "127.0.0.1", zone.Server.Port, "birch");
                try
                {
                    // Steps both games in turn until the condition holds. It is checked before the
                    // first step and before the deadline, so one that already holds costs nothing;
                    // running out of time gives false, leaving the failure message to the caller.
                    bool Both(Func<bool> condition, double seconds = 30)
                    {
                        // The limit is wall-clock time, not stepped frames, because the servers
                        // answer in real time.
                        var until = DateTime.UtcNow.AddSeconds(seconds);
                        while (!condition())
                        {
                            if (DateTime.UtcNow > until) return false;
                            f.Host.Step(StartupFixture.Frame);
                            b.Host.Step(StartupFixture.Frame);
                            // The short pause gives the servers and sockets time to run between
                            // frames.
                            Thread.Sleep(1);
                        }
                        return true;
                    }
                    Assert.True(Both(() => b.Client.NetworkId > 0), "the second player was not confirmed: " + string.Join(" | ", log.Lines.TakeLast(12)));
                    b.Client.ConnectOnFirstRoom("spawn");
                    // Spawn below goes through the room, so the room must be initialized first.
                    Assert.True(Both(() => b.Room is { Initialized: true } && b.Client.IsPlaying), "the second player did not get into the zone");
                    b.Spawn();
                    int idA = game.NetworkId, idB = b.Client.NetworkId;
                    // Each host is searched for the other player's id, so seeing only one's own
                    // fighter does not count.
                    Assert.True(Both(() => b.Fighter(idA) != null && Fighter(f.Host, idB) != null), "the two players do not see each other");
                    // Both steps the second host last, so the first is made current before the
                    // static Instance is read.
                    f.Host.MakeCurrent();
                    var own = Kelvorn.Game.Fighter.PlayerInstance.Instance!; // A's own fighter, read while A's game runs
                    Assert.True(Both(() => own.Grounded), "A's fighter did not land");
                    // The start is taken from B's copy of the fighter, so the comparison below is
                    // between two positions on the same screen.
                    float seenAt = b.Fighter(idA)!.Transform.Position.X;
                    keys.Press(Kelvorn.Engine.Input.Key.D);
                    // The condition never holds, so this simply runs both games for one second
                    // with the key down; the false result is expected and dropped.
                    Both(() => false, 1);
                    keys.Release(Kelvorn.Engine.Input.Key.D);
                    // Keeps stepping after the release, so movement still on its way can arrive.
                    // Seen first at X = 10, the fighter has to pass 11.
                    Assert.True(Both(() => b.Fighter(idA)!.Transform.Position.X > seenAt + 1), "B did not see A walk under A's keys");
                }
                finally
                {
                    // Runs on failure too, and hands the current host back to the first game
                    // before anything else uses it.
                    b.Dispose();
                    f.Host.MakeCurrent();
                }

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
            // Pooled connections keep database files open after the servers are gone, which can
            // make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A file still in use leaves the folder behind without failing the test or hiding an
            // earlier failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives null when no live fighter has the id, so a wait can poll it until one appears.
    /// </summary>
    private static OnInstantiate? Fighter(Kelvorn.Engine.EngineHost host, int networkId) =>
        host.Scenes.FindAllActive<OnInstantiate>().FirstOrDefault(x => x.NetworkId == networkId && !x.IsDestroyed);

    /// <summary>Another player on the same servers: a headless client with its own engine host and backend account.</summary>
    private sealed class SecondPlayer : IDisposable
    {
        public required Kelvorn.Engine.EngineHost Host { get; init; }
        public required NetworkClient Client { get; init; }
        public required int CharacterId { get; init; }

        public Room? Room => Host.Scenes.FindFirstActive<Room>();

        public OnInstantiate? Fighter(int networkId) => WorldRoadTests.Fighter(Host, networkId);

        /// <summary>
        /// Logs in over HTTP, builds a second engine host with a network client, starts connecting
        /// and returns without waiting for confirmation. The host that was current before is
        /// current again afterwards.
        /// </summary>
        public static SecondPlayer Join(string backendUrl, string address, int port, string nickname)
        {
            using var http = new System.Net.Http.HttpClient { BaseAddress = new Uri(backendUrl) };
            var http2 = new System.Net.Http.HttpClient { BaseAddress = new Uri(backendUrl) }; // kept for the tickets of later connections
            // A random id makes a new account on each call, so joins do not collide.
            string id = "player-" + Guid.NewGuid().ToString("N");
            var login = Newtonsoft.Json.Linq.JObject.Parse(http.PostAsync("auth/loginWithGoogle", new System.Net.Http.FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["token_google"] = id, ["nickname"] = nickname,
            })).Result.Content.ReadAsStringAsync().Result);
            string token = (string)login["token"]!;
            int userId = (int)login["userData"]!["id"]!;
            // No character list, an empty one or a missing id all give 0.
            int character = (int?)login["characters"]?.FirstOrDefault()?["character_id"] ?? 0;
            var current = Kelvorn.Engine.EngineHost.Current;
            var host = new Kelvorn.Engine.EngineHost(new Kelvorn.Engine.EngineOptions { ContentRoot = Path.GetTempPath() });
            // SceneObject takes no host argument, so the new host must be current before the
            // holder is created.
            host.MakeCurrent();
            var holder = new Kelvorn.Engine.Scene.SceneObject("Holder");
            var client = holder.AddComponent<NetworkClient>();
            // Entering a room can load a scene; the holder has to survive that, as it carries the
            // connection.
            Kelvorn.Engine.Scene.SceneObject.KeepAcrossLoads(holder);
            // Both templates are registered before Connect, so a fighter can be built as soon as
            // the server announces one: true for the player's own, false for someone else's.
            client.Transport!.Templates.Register(Kelvorn.Protocol.Game.GameWire.OwnerFighterTemplate, () => NetTemplates.BuildNetworkOnlyFighter(true));
            client.Transport.Templates.Register(Kelvorn.Protocol.Game.GameWire.ProxyFighterTemplate, () => NetTemplates.BuildNetworkOnlyFighter(false));
            // The game server admits a player only with a one-time ticket, asked for with the login token.
            client.Profile = () =>
            {
                // Asks for a new ticket on every call, since one ticket admits only once. It runs
                // after Join may have returned, when the first HTTP client is already disposed.
                using var ask = new System.Net.Http.HttpRequestMessage(System.Net.Http.HttpMethod.Post, NetworkClient.TicketPath);
                ask.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
                using var reply = http2.Send(ask);
                return new LoginProfile(nickname, (string)Newtonsoft.Json.Linq.JObject.Parse(reply.Content.ReadAsStringAsync().Result)["ticket"]!, userId);
            };
            client.Connect(address, port, null, null);
            current.MakeCurrent();
            return new SecondPlayer { Host = host, Client = client, CharacterId = character };
        }

        /// <summary>
        /// Needs a room in the active scenes, so call it only once Room is set and initialized.
        /// </summary>
        public void Spawn() => Room!.Respaw(new RespawnRequest
        {
            CharacterName = "Rook",
            CharacterId = CharacterId,
            OutfitJson = "{\"Item1\":1,\"Item2\":[]}",
            SpawnSettings = new Kelvorn.Protocol.Records.RespawSettings(0, 2),
        });

        public void Dispose()
        {
            // The connection is closed while its host still exists; a client without a transport
            // skips this.
            Client.Transport?.Dispose();
            Host.Dispose();
        }
    }
}
