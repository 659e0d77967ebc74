/*
 * Draws master-fed screens in a hidden raylib window and checks the picture as well as the
 * components behind it. Each test registers game servers at a real master, then hands Shoot three
 * callbacks: one opens the screen, one tells when it is up, one checks the shot. Shoot runs the
 * window's whole life on one thread of its own and calls the callbacks there, in that order. The
 * master must hold the servers' data before the screen asks for it.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;
using GameMode = Kelvorn.Protocol.Records.GameMode;
using Kelvorn.Servers.Master;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The zone picker and the room list drawn in a real window, fed by the real master.</summary>
public class MasterScreenshotTests
{
    /// <summary>
    /// The names are fixed, so each run overwrites the last picture, and the picture stays in the
    /// temp folder for a look after the test.
    /// </summary>
    public static string ZonePickerShot => Path.Combine(Path.GetTempPath(), "kelvorn-zone-picker.png");
    public static string RoomListShot => Path.Combine(Path.GetTempPath(), "kelvorn-room-list.png");
    public static string CreateRoomShot => Path.Combine(Path.GetTempPath(), "kelvorn-create-room.png");

    /// <summary>
    /// Runs the body on a thread of its own, because the window and its graphics context belong to
    /// the thread that made them. An exception that left that thread would end the process, so it
    /// is caught and raised again on the test's thread after the join.
    /// </summary>
    private static void OnWindowThread(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception ex) { failure = ex; }
        }) { Name = "raylib window" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(120)), "the window thread did not finish");
        if (failure != null) throw new Xunit.Sdk.XunitException("window thread failed: " + failure);
    }

    /// <summary>A window with the main canvas, the dialogs, and a master client connected to the given master.</summary>
    private static void Shoot(string url, string path, Action<EngineHost> open, Func<bool> ready, Action<Raylib_cs.Image> check)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        OnWindowThread(() =>
        {
            using var host = new EngineHost();
            // Window flags have to be set before InitWindow to apply to the window being made.
            SetConfigFlags(ConfigFlags.HiddenWindow);
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(800, 600, "master screens");
            try
            {
                // Declared inside the try, so the renderer is disposed before the finally block
                // closes the window whose graphics context it uses.
                using var renderer = new RaylibUiRenderer(host);
                host.AddSystem(renderer);
                // Same size as the window and a scale factor of 1, so the pixel boxes used by the
                // checks are also canvas units.
                UiSystem.Of(host).ScreenSize = new Vector2(800, 600);
                var canvas = new SceneObject("Canvas", new RectTransform())
                    .AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
                // The backdrop's red is 0.05, about 13 of 255, far below the 200 that Light
                // counts, so it adds nothing to the text pixels.
                UiBuild.Panel(UiBuild.Stretch(UiBuild.Node("Backdrop", canvas.Transform)), new Kelvorn.Engine.Graphics.Color(0.05f, 0.25f, 0.3f));
                new SceneObject("Canvases").AddComponent<CanvasManager>().mainCanvas = canvas;
                // A tween of 0.1 s takes about 6 frames of 1/60 s, well within the 20 frames
                // waited for below.
                new SceneObject("Motor").AddComponent<SimpleTweenMotor>().timeOfTravel = 0.1f;
                var holder = new SceneObject("Holder").AddComponent<StaticComponents>();
                holder.lua = Lua.LoadFrom(host.Assets);
                Kelvorn.Game.UI.Theme.KelvornTheme.Install(holder.lua); // as the desktop does at start
                var uri = new Uri(url);
                holder.lua.UseServers(null, "http://" + uri.Host, uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
                StaticComponents.instance = holder;
                new SceneObject("ScrollWindow").AddComponent<DynamicScrollWindow>();
                new SceneObject("Dialog").AddComponent<FlexibleWindow>();
                new SceneObject("Generics").AddComponent<GenericsManager>();
                var node = new SceneObject("Node").AddComponent<NodeController>();
                node.Connect();

                Raylib_cs.Image shot = default;
                bool opened = false;
                int settled = 0;
                var watch = Stopwatch.StartNew();
                // Counts the frames in which the screen is ready and takes the shot on the 20th, a
                // third of a second of game time, so that opening movements and layout can finish.
                // The count is not reset if the screen stops being ready in between.
                while (settled < 20)
                {
                    Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the screen did not come up");
                    BeginDrawing();
                    ClearBackground(Raylib_cs.Color.Black);
                    // The renderer is a system of the host, so the step has to lie between
                    // BeginDrawing and EndDrawing.
                    host.Step(1f / 60);
                    // The screen is opened once, and only after the master connection stands,
                    // because its first act is to ask the master for data.
                    if (!opened && node.IsConnected)
                    {
                        opened = true;
                        open(host);
                    }
                    // ready is called only after open has run, so it can use what open created.
                    if (opened && ready()) settled++;
                    if (settled == 20)
                    {
                        // Raylib gathers draw calls in a batch. Without this flush the shot, taken
                        // before EndDrawing, would lack whatever is still waiting there.
                        Rlgl.DrawRenderBatchActive();
                        shot = LoadImageFromScreen();
                    }
                    EndDrawing();
                    Thread.Sleep(5);
                }
                try
                {
                    // Exported before the check, so a failed check still leaves its picture
                    // behind.
                    ExportImage(shot, path);
                    check(shot);
                }
                finally
                {
                    UnloadImage(shot);
                }
            }
            finally
            {
                // These statics outlive the window, so they are cleared to keep a later test from
                // finding objects of this host.
                StaticComponents.instance = null;
                FlexibleWindow.instance = null;
                CloseWindow();
            }
        });
    }

    /// <summary>Light pixels (text) inside a box of the shot.</summary>
    private static int Light(Raylib_cs.Image shot, int x0, int y0, int x1, int y1)
    {
        // The box includes x0 and y0 but not x1 and y1: 180, 150, 620, 470 covers 440 × 320 =
        // 140,800 pixels, of which a test then asks for more than 400 light ones. Only the red
        // channel is read, so white counts and the dark teal backdrop does not.
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (GetImageColor(shot, x, y).R > 200) n++;
        return n;
    }

    /// <summary>
    /// Starts a link and waits up to 10 seconds for its registration, then returns it in either
    /// case. The caller owns the link and has to dispose it.
    /// </summary>
    private static MasterLink Link(MasterServer master, GameServerRegistration reg)
    {
        var link = new MasterLink(master.Url, reg, TimeSpan.FromMilliseconds(200));
        link.Start();
        var watch = Stopwatch.StartNew();
        while (!link.Registered && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        return link;
    }

    [Fact]
    public async Task TheZonePickerShowsTheCountriesAndFiveZones()
    {
        await using var master = await MasterServer.StartAsync();
        await using var z1 = Link(master, new GameServerRegistration { serverIp = "127.0.0.1", serverPort = 7001, dimension = "daily_forest_lobby_1", zone = 1 });
        await using var z3 = Link(master, new GameServerRegistration { serverIp = "127.0.0.1", serverPort = 7003, dimension = "daily_forest_lobby_1", zone = 3 });
        // Same dimension and zone as z1 but another country: it accounts for the second country
        // button and must not change the first row.
        await using var other = Link(master, new GameServerRegistration { serverIp = "127.0.0.1", serverPort = 7101, dimension = "daily_forest_lobby_1", zone = 1, countryId = 2 });
        z1.SetStatus(7, Array.Empty<NodeRoom>());
        // Gives the status time to reach the master, so the picker's first list already holds the
        // 7 players.
        await Task.Delay(400);
        NodeZoneManager? picker = null;
        Shoot(master.Url, ZonePickerShot, host =>
        {
            picker = new SceneObject("Picker").AddComponent<NodeZoneManager>();
            picker.Request("daily_forest_lobby_1");
        }, () => picker?.manager is { ActiveElementCount: 5 } && DynamicScrollWindow.Instance is { Oppened: true }, shot =>
        {
            // Zone 1 shows its 7 players of 12 places. Zone 3 has a server but no players, so it
            // reads the same as zones 2, 4 and 5, which have none.
            Assert.Equal(new[] { "7/12", TemplateServerInfo.NoPlayers, TemplateServerInfo.NoPlayers, TemplateServerInfo.NoPlayers, TemplateServerInfo.NoPlayers },
                picker!.manager!.ActiveElements.Select(r => r.count_text!.Text));
            Assert.Equal(2, picker.dynamicButtonsComponent!.buttons.Count(b => b.SceneObject.ActiveSelf));
            Assert.True(Light(shot, 180, 150, 620, 470) > 400, "no zone rows drawn");
        });
    }

    [Fact]
    public async Task TheRoomListShowsItsRows()
    {
        await using var master = await MasterServer.StartAsync();
        await using var host = Link(master, new GameServerRegistration { serverIp = "127.0.0.1", serverPort = 7200, hostsRooms = true, maxConnections = 40 });
        // The player total matches the rooms: 1 + 5 + 3 = 9.
        host.SetStatus(9, new[]
        {
            new NodeRoom { roomId = 1, roomName = "Sunset duel", maxPlayers = 2, currentPlayers = 1, gameMode = GameMode.Unlimited, canFly = true, canUseTechniques = true },
            new NodeRoom { roomId = 2, roomName = "Newcomers", maxPlayers = 8, currentPlayers = 5, gameMode = GameMode.Beginners, canFly = true },
            new NodeRoom { roomId = 3, roomName = "Locked arena", roomPassword = "*", maxPlayers = 10, currentPlayers = 3, gameMode = GameMode.Unlimited, teamMode = true, ignoreAttributes = true },
        });
        await Task.Delay(400);
        RoomManager? list = null;
        Shoot(master.Url, RoomListShot, _ =>
        {
            list = new SceneObject("Rooms").AddComponent<RoomControler>();
            // The rows come from the master's answer, so the shot waits until three are active and
            // the scroll window has opened.
            list.RequestRoomList();
        }, () => DynamicScrollWindow.Instance?.GetData<TemplateRoomManager>() is { ActiveElementCount: >= 3 } && DynamicScrollWindow.Instance.Oppened, shot =>
        {
            Assert.Equal(3, list!.Entries.Count);
            Assert.True(Light(shot, 180, 150, 620, 470) > 400, "no room rows drawn");
        });
    }

    [Fact]
    public async Task TheCreateRoomDialogShowsItsFieldsAndNextButton()
    {
        await using var master = await MasterServer.StartAsync();
        await using var host = Link(master, new GameServerRegistration { serverIp = "127.0.0.1", serverPort = 7300, hostsRooms = true, maxConnections = 40 });
        await Task.Delay(400);
        SimpleCreateRoom? create = null;
        Shoot(master.Url, CreateRoomShot, _ =>
        {
            create = new SceneObject("Create").AddComponent<SimpleCreateRoom>();
            // The wait below also asks for a listed server, so the shot shows the dialog with a
            // room host available.
            create.Request(null);
        }, () => NodeController.Instance is { servers.Count: > 0 } && FlexibleWindow.Instance is { IsOpenned: true }, shot =>
        {
            Assert.NotNull(create!.nextButton?.Component);
            // The dialog's box is narrower than the lists', 400 × 320 pixels, and the limit is
            // lower to match.
            Assert.True(Light(shot, 200, 150, 600, 470) > 300, "no dialog texts drawn");
        });
    }
}
