using System.Numerics;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

public class GadgetTests
{
    [Fact]
    public void The_server_places_a_gadget_everyone_sees_it_and_the_one_who_walks_onto_it_takes_it_for_all()
    {
        using var game = new LiveGame(_ => new GameServerOptions { LobbyGadgets = true, FirstGadgetAt = 1 }, realFighters: true);
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        var gadgetsA = a.Host.Scenes.FindFirstActive<GadgetController>()!;
        Assert.True(game.RunUntil(() => gadgetsA.Gadgets.Count == 1, 30), "the gadget did not appear");

        // Birch comes in after it was placed: the room object brings it along.
        var b = LobbyZoneSceneTests.EnterZone(game, "Birch");
        var gadgetsB = b.Host.Scenes.FindFirstActive<GadgetController>()!;
        Assert.True(game.RunUntil(() => gadgetsB.Gadgets.Count == 1, 30), "the late joiner does not see the gadget");
        var at = gadgetsA.Gadgets[0].Transform.Position;
        var effects = new List<Vector2>();
        gadgetsB.Effect += effects.Add;

        // Ash walks up to it and picks it up: gone here at once, then on Birch's side when the server clears it.
        var ash = a.Own!.SceneObject.GetComponent<Kelvorn.Game.Fighter.PlayerInstance>()!;
        ash._controller!.OnMovement(at.X > ash.Transform.Position.X ? 1 : -1);
        // The walk takes a few seconds of room time; a loaded machine needs longer in real time.
        Assert.True(game.RunUntil(() => gadgetsA.Gadgets.Count == 0, 60), "Ash did not pick it up");
        var shown = a.Host.Scenes.FindFirstActive<Kelvorn.Game.Look.Effects.EffectPooling>()!.objectData;
        Assert.Contains(shown, e => e.Enable && Vector2.Distance(e.Transform.Position, at) < 0.01f); // the pick-up's sparkle where it lay
        ash._controller.OnStopMovement(at.X > ash.Transform.Position.X ? 1 : -1);
        Assert.True(game.RunUntil(() => gadgetsB.Gadgets.Count == 0, 30), "the server did not clear it");
        Assert.Single(effects);
        Assert.Empty(game.Server.Player(a.Client.NetworkId)!.Room!.Gadgets!.Live);
    }
}
