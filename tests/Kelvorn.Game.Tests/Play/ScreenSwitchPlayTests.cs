using Kelvorn.Game.Fighter;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// The lobby's windows that fade over it and away again, played with the real servers: after each one the
/// lobby still answers a click. And the tutorial's four choices, each seen where a player can click it.
/// </summary>
[Collection(LookWindowCollection.Name)]
public sealed class ScreenSwitchPlayTests(LookWindow window)
{
    /// <summary>Clicks the labelled button once it has come to rest where the pointer reaches it (windows slide and fade in).</summary>
    private static void ClickSettled(PlayedGame game, PlayedClient p, string label, double seconds = 15)
    {
        game.Until(p, () => p.FindButton(label) is { } b && Reachable(p, b), $"\"{label}\" never came where it can be clicked", seconds);
        p.Click(label);
    }

    private static bool Reachable(PlayedClient p, Kelvorn.Engine.UI.Selectable button)
    {
        var centre = p.ScreenCentre(button.RectTransform);
        var top = p.Within(() => p.Ui.Events.Raycast(centre));
        return top != null && Kelvorn.Engine.UI.UiEventSystem.FindHandler<Kelvorn.Engine.UI.Selectable>(top, out _) == button;
    }

    /// <summary>The lobby answers: its "Chests" button opens the chest slots, whose close button gives the lobby back.</summary>
    private static void LobbyAnswers(PlayedGame game, PlayedClient p, string after)
    {
        game.Until(p, () => p.LobbyOpen, $"the lobby did not come back after {after}");
        p.Click("Chests");
        game.Until(p, () => p.FindButton("Free chest") is { } b && Reachable(p, b), $"the lobby did not answer a click after {after}");
        var close = p.Within(() => Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<Kelvorn.Game.Menus.Economy.ChestSelectWindow>()
            ?.Transform.Find("Close")?.SceneObject.GetComponent<Kelvorn.Engine.UI.Button>());
        Assert.NotNull(close);
        game.Until(p, () => Reachable(p, close!), "the chests' close button is out of reach");
        p.Click(close!, "the chests' close button");
        game.Until(p, () => !p.Shows("Free chest") && p.LobbyOpen, $"the chest slots did not close after {after}");
    }

    /// <summary>Waits through a rewarded video until its reward is earned, then closes it.</summary>
    private static void WatchVideo(PlayedGame game, PlayedClient p)
    {
        game.Until(p, () => p.Shows("Reward earned"), "the video never earned its reward", 30);
        // The video's own "X", on its canvas above everything (the dialog below has an "X" too).
        var close = p.Within(() => Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.DesktopAdPresenter>()?.CloseButton);
        Assert.NotNull(close);
        game.Until(p, () => Reachable(p, close!), "the video's close button is out of reach");
        p.Click(close!, "the video's X");
    }

    [Fact]
    public void A_chest_opened_the_chest_store_closed_and_the_patcher_left_by_LOGIN_each_give_back_a_lobby_that_answers()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Brannoc");

        // A: a free chest, started, opened at once for a video; the reveal plays and goes.
        a.Click("Chests");
        ClickSettled(game, a, "Free chest");
        ClickSettled(game, a, "Watch a video");
        WatchVideo(game, a);
        ClickSettled(game, a, "Tap to start");
        ClickSettled(game, a, "Open now!");
        WatchVideo(game, a);
        game.Until(a, () => a.Within(() => Kelvorn.Game.Menus.Economy.ChestController.Instance is { IsPlaying: true }), "the chest did not open");
        Assert.True(File.Exists(a.Shot("chest-opened")));
        game.Until(a, () => a.Within(() => Kelvorn.Game.Menus.Economy.ChestController.Instance is { IsPlaying: false }), "the reveal did not end", 40);
        game.Run(1.5);
        LobbyAnswers(game, a, "a chest was opened");
        Assert.True(File.Exists(a.Shot("chest-opened-lobby-answers")));

        // B: the chest store, opened and closed by its close button.
        b.Click("Chest store");
        game.Until(b, () => b.Shows("Wooden chest"), "the chest store did not open");
        var storeClose = b.Within(() => KelvornMenuController.Instance?.Get<StoreMenuController>()?.closeButton);
        Assert.NotNull(storeClose);
        b.Click(storeClose!, "the chest store's close button");
        game.Until(b, () => !b.Shows("Wooden chest"), "the closed chest store stayed on the screen");
        LobbyAnswers(game, b, "the chest store closed");

        // B: Exit to the patcher. Its first opening signs in by itself; the second waits for LOGIN, pressed twice.
        b.Click("Exit");
        game.Until(b, () => b.Shows("LOGIN"), "Exit did not lead to the patcher");
        game.Until(b, () => b.LobbyOpen && !b.Shows("LOGIN"), "the patcher's own sign-in did not lead back to the lobby");
        ClickSettled(game, b, "Exit");
        game.Until(b, () => b.Shows("News") && !b.LobbyOpen, "Exit did not lead to the patcher");
        game.Run(1.5);
        b.Click("LOGIN");
        if (b.FindButton("LOGIN") is { } again && b.Within(again.IsInteractable)) b.ClickAt(b.ScreenCentre(again.RectTransform));
        LobbyAnswers(game, b, "LOGIN on the patcher");
        Assert.DoesNotContain("LOGIN", b.Texts());
        Assert.True(File.Exists(b.Shot("patcher-way-back")));
    }

    [Fact]
    public void The_tutorials_four_choices_are_each_shown_where_they_can_be_clicked_and_Basics_starts_its_lesson()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        a.Click("Tutorial");
        game.Until(a, () => a.Shows("Tikko"), "the guide did not come to talk", 40);
        // The player reads on with the action key until the guide asks for a choice.
        game.Until(a, () =>
        {
            if (a.FindButton("Basics") != null) return true;
            a.Tap(FighterAction.Interact);
            game.Run(0.5);
            return false;
        }, "the guide offered no choice", 60);
        game.Run(0.5);

        var choices = new[] { ("Basics", true), ("Melee", true), ("Techniques", false), ("Transformations", false) };
        var centres = new List<System.Numerics.Vector2>();
        foreach (var (label, lesson) in choices)
        {
            var button = a.FindButton(label);
            Assert.True(button != null, $"no \"{label}\" choice: {a.Screen()}");
            var centre = a.ScreenCentre(button!.RectTransform);
            Assert.True(Reachable(a, button), $"\"{label}\" is covered at {centre}");
            // The choices with no lesson yet are plainly disabled.
            Assert.Equal(lesson, a.Within(button.IsInteractable));
            centres.Add(centre);
        }
        for (int i = 1; i < centres.Count; i++)
            Assert.True(centres[i].X - centres[i - 1].X >= 150, "two choices overlap");
        Assert.True(File.Exists(a.Shot("tutorial-choices")));

        a.Click("Basics");
        game.Until(a, () => a.Shows("The basics it is"), "Basics did not start its lesson");
    }
}
