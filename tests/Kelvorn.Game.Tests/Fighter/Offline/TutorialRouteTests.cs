/*
 * Checks the way from the lobby into the offline training ground and back, on the lobby fixture's
 * host. The fixture's callback adds the scripted input and registers the tutorial before the lobby
 * is opened; StepUntil then steps the host until each scene change has taken effect.
 */
using Kelvorn.Engine.Input;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.Tests.Menus;

namespace Kelvorn.Game.Tests.Fighter.Offline;

/// <summary>The lobby's tutorial action opens the training ground with no server behind it.</summary>
public sealed class TutorialRouteTests
{
    [Fact]
    public void TheLobbysTutorialOpensTheTrainingGroundWithItsFighterAndEscapeLeadsBack()
    {
        var keys = new ScriptedInputBackend();
        using var f = new LobbyFixture(l =>
        {
            l.Host.AddSystem(new InputSystem(keys));
            l.Lua.sceneSettings.tutorialSceneKey = "scenes/tutorial";
            TutorialScene.Register(l.Host, l.Lua);
        });
        var lobby = f.OpenLobby();
        lobby.InputTutorial();
        Assert.True(f.StepUntil(() => f.Host.Scenes.FindFirstActive<SimplePlayerController>() != null), "the training ground did not open");
        var fighter = f.Host.Scenes.FindFirstActive<SimplePlayerController>()!;
        // The scene's input holder drives the fighter that announced itself.
        Assert.Same(fighter.GetComponent<SimplePlayerInputHandler>(), Kelvorn.Game.Core.SimpleInputHandler.Instance!.IPlayerInput);
        Assert.True(f.StepUntil(() => fighter.Grounded, 2));

        keys.Tap(Key.Escape);
        // Both halves count: the training ground's fighter must be gone and the lobby open, so a
        // lobby opened over a live fighter fails.
        Assert.True(f.StepUntil(() => fighter.IsDestroyed && f.LobbyOpen), "the lobby did not open again");
    }
}
