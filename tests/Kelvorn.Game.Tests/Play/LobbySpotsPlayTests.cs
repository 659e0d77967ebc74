using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.Play;

/// <summary>The lobby zone's spots, walked into and jumped into under the keys: each offers its button, or says why not yet.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class LobbySpotsPlayTests(LookWindow window)
{
    private static DynamicButton? Offered(PlayedClient p) => p.Within(() =>
    {
        var buttons = InteractableManager.Of(p.Host)?.Hud switch
        {
            GameplayHUD g => g.dynamicButtons,
            LobbyHUD l => l.dynamicButtons,
            _ => null,
        };
        return buttons is { Count: > 0 } && buttons[0] is { Configured: true } b && p.Shown(b.SceneObject) ? b : null;
    });

    private static float X(PlayedClient p) => p.Within(() => PlayerInstance.Instance!.Transform.Position.X);

    private static string? Spot(PlayedClient p) => p.Within(() => PlayerInstance.Instance!.InteractableHandler?.SceneObject.Name);

    [Fact]
    public void Walking_from_the_hand_table_onto_the_font_and_jumping_onto_it_each_end_with_the_fonts_button_or_say_why_first()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        a.Click("Enter the world");
        a.Click("Zone 1", 20);
        game.Until(a, () => a.Playing, "did not reach the lobby zone", 40);
        game.Until(a, () => a.Within(() => PlayerInstance.Instance!.Grounded), "the fighter did not land");

        // West over the hand table onto the energy font: the table's button, then the font's.
        a.Press(FighterAction.Left);
        game.Until(a, () => X(a) < -1.5f, "the fighter did not walk to the hand table", 15);
        a.Release(FighterAction.Left);
        // Walked on past the NPC beside the spawn, the table keeps its button.
        game.Until(a, () => Spot(a) == "Hand table" && Offered(a) != null, "the hand table offered no button", 10);
        a.Press(FighterAction.Left);
        game.Until(a, () => X(a) < -2.9f, "the fighter did not walk to the font", 15);
        a.Release(FighterAction.Left);
        game.Until(a, () => Spot(a) == "Energy font" && Offered(a) != null, "the font offered no button after the table", 5);

        // East off the font, then a jump back onto it: in the air it says why, landed it offers its button.
        a.Press(FighterAction.Right);
        game.Until(a, () => X(a) > -1.2f, "the fighter did not walk back east", 15);
        a.Release(FighterAction.Right);
        game.Until(a, () => a.Within(() => PlayerInstance.Instance!.Grounded), "the fighter did not land");
        a.Press(FighterAction.Left);
        a.Press(FighterAction.Jump);
        bool airborneInFont = false, offeredInAir = false;
        game.Until(a, () =>
        {
            bool inFontInAir = Spot(a) == "Energy font" && !a.Within(() => PlayerInstance.Instance!.Grounded);
            airborneInFont |= inFontInAir;
            offeredInAir |= inFontInAir && Offered(a) != null;
            if (X(a) < -2.7f) a.Release(FighterAction.Left).Release(FighterAction.Jump);
            return X(a) < -2.7f && a.Within(() => PlayerInstance.Instance!.Grounded);
        }, "the jump did not land on the font", 10);
        a.Release(FighterAction.Jump).Release(FighterAction.Left);
        game.Until(a, () => Spot(a) == "Energy font" && Offered(a) != null, "the font offered no button once landed", 5);
        Assert.True(airborneInFont, "the jump never came into the font in the air");
        Assert.False(offeredInAir, "the font offered its button in the air");
        Assert.Contains(a.Within(() => a.Host.Scenes.FindFirstActive<Kelvorn.Game.Net.Room>()!.LogLines.ToList()),
            l => l.Contains("Land to use the energy font", StringComparison.Ordinal));
        Assert.True(File.Exists(a.Shot("lobby-font-button")));

        // The button is the player's to click: the font's training opens.
        var button = Offered(a)!;
        a.Click(button.button!, "the font's button");
        game.Until(a, () => Offered(a) == null || a.Shows("Training"), "the font's button did nothing", 10);
    }
}
