using Kelvorn.Engine.Input;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>Keys typed into a lobby window's text field reach the field, not the lobby's hotkeys.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedTypingTests(LookWindow window)
{
    [Fact]
    public void AnFTypedIntoTheCodesFieldOpensNoWindowAndTheKeyWorksAgainOnceTheFieldIsLeft()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        a.Click("Codes");
        InputField? field = null;
        game.Until(a, () => (field = a.Within(() => a.Host.Scenes.FindAllActive<InputField>().FirstOrDefault(f => !f.IsDestroyed && a.Shown(f.SceneObject)))) != null,
            "the codes window shows no field to type in");
        game.Run(1); // the window slides in
        a.Click(field!, "code field");
        bool PointsOpen() => a.Within(() => a.Host.Scenes.FindFirstActive<DistributePointsMenu>()?.pointsDistributionHUD is { IsDestroyed: false });

        a.TypeOnKeyboard("gift");
        game.Run(0.5);
        Assert.Equal("gift", a.Within(() => field!.Text));
        Assert.False(PointsOpen(), "the F typed into the field opened the points window");

#if DEBUG
        // Out of the field the same key is the lobby's again.
        a.TapKey(Key.Escape);
        a.TapKey(Key.F);
        game.Until(a, PointsOpen, "F out of the field did nothing", 10);
#endif
    }
}
