/*
 * Checks how a menu controller loads, opens, closes and disposes its screens. LobbyScreen writes
 * its lifecycle calls into a static list, and the tests compare that list with the expected order
 * after stepping frames, because loading and fading do not finish within the call. The Host helper
 * registers two templates under one screen name, and StoreScreen has no reference at all, which
 * gives the tests a duplicate and a missing case.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Tests.UI;

public class LobbyScreen : BaseMenuController
{
    /// <summary>
    /// Shared by all instances and by StoreScreen, so Host clears it before a test starts.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string variant = "";

    /// <summary>
    /// Both templates carry the node name "Lobby"; the variant string is what tells a test which
    /// one was loaded.
    /// </summary>
    public static Template Build(string variant) => new("Lobby", () =>
    {
        var rt = UiBuild.Node("Lobby");
        rt.SceneObject.AddComponent<CanvasGroup>();
        rt.SceneObject.AddComponent<CanvasGroupTween>();
        rt.SceneObject.AddComponent<LobbyScreen>().variant = variant;
        return rt.SceneObject;
    });

    public override void OnAwake() => Calls.Add("awake");
    public override void OnOpen() => Calls.Add("open");
    public override void OnClose() => Calls.Add("close");
    public override void Initialize(object[] data) => Calls.Add("initialize:" + string.Join(",", data));
    public override void Configure(object[] data) => Calls.Add("configure:" + string.Join(",", data));
}

public class StoreScreen : LobbyScreen;

public class TestMenuRoot : MenuController;

public class MenuBehaviorTests
{
    /// <summary>
    /// Adds the old reference before the new one under the same type name. That order matters, as
    /// the loading test expects the later entry to win.
    /// </summary>
    private static (GameUiFixture ui, TestMenuRoot host) Host()
    {
        var ui = new GameUiFixture();
        LobbyScreen.Calls.Clear();
        ui.Host.Assets.RegisterTemplate("lobby_old", LobbyScreen.Build("old"));
        ui.Host.Assets.RegisterTemplate("lobby_new", LobbyScreen.Build("new"));
        var host = new SceneObject("Menus").AddComponent<TestMenuRoot>();
        host.root = UiBuild.Node("Root", ui.Canvas.Transform);
        string name = MenuScreenTypes.NameOf(typeof(LobbyScreen));
        host.references.Add(new LocalAssetReference(name, "lobby_old"));
        host.references.Add(new LocalAssetReference(name, "lobby_new"));
        return (ui, host);
    }

    /// <summary>
    /// The done callback comes before the screen's own awake and initialize, so it must not rely on
    /// the screen being initialized.
    /// </summary>
    [Fact]
    public void LoadingUsesTheLastMatchingReferenceAndRunsDoneBeforeAwakeAndInitialize()
    {
        var (ui, host) = Host();
        using (ui)
        {
            Assert.Equal("Kelvorn.Game.Tests.UI.LobbyScreen", MenuScreenTypes.NameOf(typeof(LobbyScreen)));
            host.Teste<LobbyScreen>(() => LobbyScreen.Calls.Add("done"), "a", 1);
            Assert.False(host.IsInitialized<LobbyScreen>());
            // The request has only started the load; these frames let it complete.
            ui.Frame();
            ui.Frame();
            var screen = host.Get<LobbyScreen>()!;
            Assert.Equal("new", screen.variant);
            Assert.Same(host.root, screen.Transform.Parent);
            Assert.Equal(new[] { "done", "awake", "initialize:a,1" }, LobbyScreen.Calls);
            Assert.NotNull(ui.Canvases.GetCanvas(MenuScreenTypes.NameOf(typeof(LobbyScreen))));

            host.Open<LobbyScreen>(() => LobbyScreen.Calls.Add("onOpen"));
            ui.Fade();
            host.Close<LobbyScreen>(() => LobbyScreen.Calls.Add("onClose"));
            ui.Fade();
            // Opening with data runs configure before open, while the earlier opening without data
            // ran no configure.
            host.Open<LobbyScreen>(null, "x");
            ui.Fade();
            Assert.Equal(new[] { "done", "awake", "initialize:a,1", "open", "onOpen", "close", "onClose", "configure:x", "open" }, LobbyScreen.Calls);

            host.Dispose();
            ui.Frame();
            Assert.True(screen.IsDestroyed);
            // The screen is destroyed but IsInitialized still answers true, so that answer does
            // not prove that a live screen exists.
            Assert.True(host.IsInitialized<LobbyScreen>());
        }
    }

    /// <summary>
    /// The second request joins the load in progress: one component results, both callbacks run,
    /// and initialize receives the data of the later request, "late".
    /// </summary>
    [Fact]
    public void ASecondRequestBeforeTheFirstLoadEndsMakesOneScreen()
    {
        var (ui, host) = Host();
        using (ui)
        {
            int done = 0;
            host.Teste<LobbyScreen>(() => done++);
            host.Teste<LobbyScreen>(() => done++, "late");
            ui.Frame();
            ui.Frame();
            Assert.Single(host.components);
            Assert.Equal(2, done);
            Assert.Equal(new[] { "awake", "initialize:late" }, LobbyScreen.Calls);
        }
    }

    /// <summary>
    /// A missing reference is logged and leaves neither a component nor a pending load, and opening
    /// a screen that is not loaded logs a line and returns null instead of throwing.
    /// </summary>
    [Fact]
    public void UnknownOrUnloadedScreensAreReportedAndLeaveTheOverlayHidden()
    {
        var (ui, host) = Host();
        using (ui)
        {
            var lines = new List<string>();
            Kelvorn.Engine.App.Log.Line += lines.Add;
            try
            {
                host.Teste<StoreScreen>(null);
                Assert.Null(host.Open<StoreScreen>(null));
                ui.Frame();
                Assert.Empty(host.components);
                Assert.False(host.IsLoading<StoreScreen>());
                Assert.Contains(lines, l => l.Contains("No menu screen reference"));
                Assert.Contains(lines, l => l.Contains("is not loaded"));
            }
            finally { Kelvorn.Engine.App.Log.Line -= lines.Add; }
        }
    }
}
