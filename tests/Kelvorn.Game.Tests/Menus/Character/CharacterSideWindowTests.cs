/*
 * Drives the character window's statistics, rankings and missions buttons, and its opening over a
 * running match, on simulated time. A test clicks the same OnClick events the UI raises, steps the
 * lobby until a slide or reply is over, and reads the outcome from singletons such as
 * DynamicScrollWindow.Instance. For the three side windows, WindowTakesInput is the shared probe:
 * false while the side window is up, true again after its close.
 */
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>
/// The character window's statistics, ranking and missions buttons on the real backend: each opens its
/// window for the shown character, and the character window takes input again once that window is closed.
/// </summary>
public sealed class CharacterSideWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this initializer gives every
    /// test its own backend, sign-in and lobby, released by Dispose.
    /// </summary>
    private readonly CharacterWindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up afresh on each read. A missing canvas or group throws here instead of passing for
    /// a blocked window.
    /// </summary>
    private static bool WindowTakesInput => CanvasManager.Instance!.GetCanvas(CharacterMenuController.CanvasCode)!.group!.BlocksRaycasts;

    [Fact]
    public void StatisticsShowTheShownCharactersRecordUntilClosed()
    {
        var window = _f.Open();
        window._ui.statisticsButton!.OnClick.Invoke();
        _f.Lobby.StepSeconds(0.8f);
        var dialog = FlexibleWindow.Instance!;
        Assert.True(dialog.IsOpenned);
        var texts = dialog.IFlexibleData.OfType<FlexibleText>().Select(t => t.text!.Text).ToList();
        Assert.Contains(texts, t => t.Contains("<color=yellow>Ryn</color>", StringComparison.Ordinal));
        Assert.False(WindowTakesInput);

        dialog.UI!.CloseButton!.OnClick.Invoke();
        _f.Lobby.StepSeconds(0.8f);
        Assert.False(dialog.IsOpenned);
        Assert.True(WindowTakesInput);
    }

    [Fact]
    public void RankingsOpenForACharacterNotOwnedAndTheirBackButtonGivesTheWindowBack()
    {
        var window = _f.Open();
        // One step right from character 1 shows character 2, which the new account does not own,
        // hence the null record.
        window.InputChangeCharacter(true);
        Assert.Null(window.DBCharacter);
        string name = window.Character!.characterName;

        window._ui.rankingButton!.OnClick.Invoke();
        // Read before any frame is stepped: input must stop with the click itself, not when the
        // reply arrives.
        Assert.False(WindowTakesInput);
        // Both halves matter: the list can be open while the loading overlay still covers it.
        Assert.True(_f.Lobby.StepUntilReply(() => DynamicScrollWindow.Instance is { Oppened: true } && !_f.Busy), "the rankings did not open");
        Assert.Equal(name + "'s Rankings", DynamicScrollWindow.Instance!.UI!.tittle_text!.Text);
        Assert.Same(window.Character, CharacterRanking.Instance!._tempCharacter);

        DynamicScrollWindow.Instance.UI.backButton!.OnClick.Invoke();
        Assert.True(_f.Lobby.StepUntil(() => !DynamicScrollWindow.Instance!.Oppened), "the rankings did not close");
        _f.Lobby.StepSeconds(0.8f);
        Assert.True(WindowTakesInput);
        // A second opening hears its own close once: the first handler is gone.
        _f.Backend.Clock.Advance(TimeSpan.FromSeconds(3)); // the rankings refuse a second ask within three seconds
        window._ui.rankingButton.OnClick.Invoke();
        Assert.True(_f.Lobby.StepUntilReply(() => DynamicScrollWindow.Instance!.Oppened && !_f.Busy), "the rankings did not open again");
        Assert.Single(BaseRankingWindow.Instance!.OnCloseEvent!.GetInvocationList());
    }

    [Fact]
    public void OverAMatchTheWindowBlocksTheMatchButtonsUntilItIsClosed()
    {
        var host = _f.Lobby.Host;
        Kelvorn.Game.Match.GameplayScene.Register(host);
        host.Scenes.Load(Kelvorn.Game.Match.GameplayScene.Name);
        host.Step(LobbyFixture.Frame);
        host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayComponents>()!.MatchUI!.Initialize(null, isRankedMatch: false);
        host.Step(LobbyFixture.Frame);
        // A local function rather than a stored bool, so each assertion reads the canvas as it is
        // at that moment.
        bool Buttons() => CanvasManager.Instance!.GetCanvas(Kelvorn.Game.Menus.Variants.VariantCodes.GameplayButtons)!.group!.BlocksRaycasts;
        Assert.True(Buttons());

        var menu = CharacterMenu.Instance!;
        // Makes sure the singleton now belongs to the match scene, so the rest does not exercise
        // the lobby's menu by mistake.
        Assert.IsType<Kelvorn.Game.Menus.Variants.Gameplay.CharacterMenuBehavior>(menu);
        menu.Open();
        Assert.True(_f.Lobby.StepUntil(() => menu.MovementTween is { Openned: true }), "the character window did not open over the match");
        Assert.False(Buttons());
        menu.controller.Controller!.Close();
        _f.Lobby.StepSeconds(1f);
        Assert.False(menu.MovementTween!.Openned);
        Assert.True(Buttons());
    }

    [Fact]
    public void MissionsTakeTheWindowsPlaceAndItsBackButtonBringsTheWindowBack()
    {
        var window = _f.Open();
        window._ui.missionButton!.OnClick.Invoke();
        Assert.True(_f.Lobby.StepUntilReply(() => DynamicScrollWindow.Instance is { Oppened: true } && !_f.Busy), "the mission list did not open");
        _f.Lobby.StepSeconds(0.8f);
        // Unlike the statistics case, the character window itself has slid out here, so closing
        // the list has to bring it back as well as restore input.
        Assert.False(_f.Host.MovementTween!.Openned);
        var list = VerticalMissionMenu.Instance!;
        Assert.Equal(1, list.characterId);
        Assert.NotEmpty(list.missions);
        Assert.False(WindowTakesInput);

        DynamicScrollWindow.Instance!.UI!.backButton!.OnClick.Invoke();
        _f.Lobby.StepSeconds(1f);
        Assert.True(_f.Host.MovementTween!.Openned);
        Assert.True(WindowTakesInput);
        Assert.Equal(CharacterMenu.ComeFromBelow, _f.Host.MovementTween.startPosition);
        // The close handler must be dropped once used; if it stayed, a later close of the list
        // would run it again.
        Assert.Null(list.OnInputCloseEvent);
    }
}
