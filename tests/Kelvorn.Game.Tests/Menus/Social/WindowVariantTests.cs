/*
 * Drives the lucky wheel and mission windows through a SocialScene and checks, by canvas code,
 * whether the screen underneath still blocks raycasts and so takes input. The match tests start
 * from LoadMatch, which loads the gameplay scene over the lobby and returns its HUD. Opening is
 * awaited with StepUntilReply and closing is given a second of steps, and only then is input
 * checked. The last two tests use the same HUD for its offset under a top banner and for the
 * canvas registered after a second Initialize.
 */
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.Menus.Variants;

namespace Kelvorn.Game.Tests.Menus.SocialMenus;

/// <summary>
/// The shared windows over the lobby and over a match, on the real backend: each blocks the screen
/// underneath while it is open and leaves it taking input once closed.
/// </summary>
public sealed class WindowVariantTests
{
    /// <summary>
    /// Looks the canvas up again on each call, so it reads whichever one holds the code at that
    /// moment. An unregistered code throws here instead of counting as blocked.
    /// </summary>
    private static bool TakesInput(string code) => CanvasManager.Instance!.GetCanvas(code)!.group!.BlocksRaycasts;

    [Fact]
    public void TheWheelOverTheLobbyIsTheMenuVariantAndGivesTheLobbyBack()
    {
        using var scene = new SocialScene();
        var lobby = scene.Lobby.OpenLobby();
        lobby.InputLuckyWheels();
        // Both variants share one class name, so the namespace is what tells the lobby's wheel
        // from the match's.
        Assert.IsType<Kelvorn.Game.Menus.Variants.Menu.LuckyWheelMenuBehavior>(BaseLuckyWheelMenu.Instance);
        // An open window with an empty wheel list does not end the wait; both must hold at once.
        Assert.True(scene.StepUntilReply(() => BaseLuckyWheelMenu.Instance!.controller is { IsOpen: true, luckyWheels.Count: > 0 }), "the wheel did not open");
        Assert.False(TakesInput(VariantCodes.Lobby));

        BaseLuckyWheelMenu.Instance!.controller!.InputClose();
        scene.Lobby.StepSeconds(1f);
        Assert.False(BaseLuckyWheelMenu.Instance.controller.IsOpen);
        Assert.True(TakesInput(VariantCodes.Lobby));
    }

    /// <summary>The gameplay scene loaded over the signed-in lobby, with the player's HUD built.</summary>
    private static GameplayUI LoadMatch(SocialScene scene)
    {
        var host = scene.Lobby.Host;
        GameplayScene.Register(host);
        host.Scenes.Load(GameplayScene.Name);
        // The step comes between the load and the search, so that the loaded scene's components
        // are active when looked for.
        host.Step(LobbyFixture.Frame);
        var hud = host.Scenes.FindFirstActive<GameplayComponents>()!.MatchUI!;
        hud.Initialize(null, isRankedMatch: false);
        host.Step(LobbyFixture.Frame);
        // The buttons must start out taking input, or a later False could not be put down to the
        // opened window.
        Assert.True(TakesInput(VariantCodes.GameplayButtons));
        return hud;
    }

    [Fact]
    public void TheMatchButtonsOpenTheMissionsAndTheWheelAndAreBlockedWhileTheyAreOpen()
    {
        using var scene = new SocialScene();
        var hud = LoadMatch(scene);

        hud.MissionButton!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => BaseMissionMenu.Instance?.controller is { IsOpen: true }), "the missions did not open over the match");
        Assert.False(TakesInput(VariantCodes.GameplayButtons));
        var missions = BaseMissionMenu.Instance!.controller!;
        Assert.NotEmpty(missions.currentMissions);
        missions.closeButton!.OnClick.Invoke();
        scene.Lobby.StepSeconds(1f);
        Assert.False(missions.IsOpen);
        // Also the starting point for the wheel below: if the missions still blocked the buttons,
        // the next blocked check would prove nothing.
        Assert.True(TakesInput(VariantCodes.GameplayButtons));

        hud.LuckyWheelButton!.OnClick.Invoke();
        Assert.IsType<Kelvorn.Game.Menus.Variants.Gameplay.LuckyWheelMenuBehavior>(BaseLuckyWheelMenu.Instance);
        Assert.True(scene.StepUntilReply(() => BaseLuckyWheelMenu.Instance!.controller is { IsOpen: true, luckyWheels.Count: > 0 }), "the wheel did not open over the match");
        Assert.False(TakesInput(VariantCodes.GameplayButtons));
        BaseLuckyWheelMenu.Instance!.controller!.InputClose();
        scene.Lobby.StepSeconds(1f);
        Assert.False(BaseLuckyWheelMenu.Instance.controller.IsOpen);
        Assert.True(TakesInput(VariantCodes.GameplayButtons));
    }

    [Fact]
    public void ABannerAcrossTheTopPushesTheMatchHudBelowItUntilItGoes()
    {
        using var scene = new SocialScene();
        var hud = LoadMatch(scene);
        var host = scene.Lobby.Host;
        var leave = (Kelvorn.Engine.UI.RectTransform)hud.LeaveButton!.Transform;
        var root = (Kelvorn.Engine.UI.RectTransform)leave.Parent!;
        // Zero is the resting offset of the row's parent; a negative value moves its top edge
        // down.
        Assert.Equal(0f, root.OffsetMax.Y);

        Kelvorn.Game.Core.Ads.DesktopAdPresenter.Install(host);
        var banner = Kelvorn.Engine.Ads.AdProvider.Of(host).CreateBanner("top", Kelvorn.Engine.Ads.BannerPosition.Top);
        banner.Load();
        scene.Lobby.StepSeconds(0.5f);
        // A height above zero shows the banner is really up, so the offset checked next has a
        // cause.
        Assert.True(Kelvorn.Game.Core.Ads.DesktopAdPresenter.TopBannerPixelsOf(host) > 0);
        Assert.True(root.OffsetMax.Y < 0, "the HUD's top row stays under the banner");

        banner.Destroy();
        scene.Lobby.StepSeconds(0.1f);
        Assert.Equal(0f, root.OffsetMax.Y);
    }

    [Fact]
    public void ARebuiltHudTakesTheMatchButtonsCodeOver()
    {
        using var scene = new SocialScene();
        var hud = LoadMatch(scene);
        // Held before the second Initialize, because afterwards the same code leads to the new
        // group.
        var first = CanvasManager.Instance!.GetCanvas(VariantCodes.GameplayButtons)!.group;
        hud.Initialize(null, isRankedMatch: true);
        scene.Lobby.Host.Step(LobbyFixture.Frame);
        var second = CanvasManager.Instance.GetCanvas(VariantCodes.GameplayButtons)!.group!;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        // Ties the registered group to the parent of the HUD's present mission button, so a new
        // but unrelated group would fail.
        Assert.Same(hud.MissionButton!.SceneObject.Transform.Parent!.SceneObject.GetComponent<CanvasGroup>(), second);
    }
}
