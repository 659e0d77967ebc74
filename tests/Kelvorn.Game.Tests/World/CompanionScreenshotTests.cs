using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Game.Tests.Net;

namespace Kelvorn.Game.Tests.World;

/// <summary>A fighter with its pet and its companion stand in the lobby zone, over the real servers, drawn.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class CompanionScreenshotTests
{
    private readonly LookWindow _window;

    public CompanionScreenshotTests(LookWindow window) => _window = window;

    [Fact]
    public void The_pet_trots_after_its_fighter_and_the_stand_strikes_with_it_on_both_screens()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-pet-and-stand.png");
        var (pixels, pet, stand, feet) = _window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var b = LobbyZoneSceneTests.EnterZone(game, "Birch", Art, LookContent.OutfitValue(2, 0, 2, 0));
            int ida = a.Client.NetworkId;
            Assert.True(game.RunUntil(() => b.Fighter(ida) != null));
            var ash = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            game.RunFor(1.5);

            // Ash takes its pet and calls its companion; the other players' copies of Ash get the stand too.
            ash.Configuration!.LateConfiguration("{\"petId\":1}");
            ash.Configuration.RequestStand(1);
            a.Own.SceneObject.GetComponent<RPCS>()!.RequestStand(1);
            var ashOnB = b.Fighter(ida)!.SceneObject.GetComponent<BasePlayerInstance>()!;
            Assert.True(game.RunUntil(() => ashOnB.Configuration!.standEnabled), "the other client's copy got no stand");

            // Ash walks off to the right and the pet follows; then Ash strikes, the stand steps forward.
            ash._controller!.OnMovement(1);
            game.RunFor(1.2);
            ash._controller.OnStopMovement(1);
            game.RunFor(0.3);
            var petObject = ash.Configuration.pet!;
            Assert.InRange(Vector2.Distance(petObject.Transform.Position, ash.Transform.Position), 0.5f, 1.6f);
            ash._controller.InputMelee();
            // The other client's copy strikes with its stand once the step reaches it.
            Assert.True(game.RunUntil(() => ashOnB.Configuration!.StandController!.Animation!.AnimationComponents.Any(c => c.animator!.IsInState("strike"))),
                "the stand of the other client's copy did not strike");
            // A fresh blow for the picture: the stand steps in front of Ash.
            if (!ash.OnCombat) ash._controller.InputMelee();
            game.RunFor(0.05);
            var standObject = ash.Configuration.StandController!;
            Assert.Equal(StandController.StrikePosition, standObject.Transform.LocalPosition);

            var (rgba, at) = LobbyZoneScreenshotTests.Capture(a.Host, shot,
                petObject.Transform.Position + new Vector2(0, 0.3f), standObject.Transform.Position + new Vector2(0, 1.0f), ash.Transform.Position);
            return (rgba, at[0], at[1], at[2]);
        });

        Assert.True(File.Exists(shot));
        // The ember pup's orange fur where the pet stands, the wisp's teal glow where the stand strikes.
        Assert.True(Near(pixels, pet, c => c.R > 180 && c.R > c.B + 90), $"no pet drawn at {pet}");
        Assert.True(Near(pixels, stand, c => c.G > c.R + 25 && c.G > 150), $"no stand drawn at {stand}");
        _ = feet;
    }

    /// <summary>Whether a pixel within 6 pixels of a screen point passes the test.</summary>
    private static bool Near(byte[] rgba, Vector2 at, Func<(int R, int G, int B), bool> test)
    {
        for (int dy = -6; dy <= 6; dy += 2)
            for (int dx = -6; dx <= 6; dx += 2)
                if (test(Colour(rgba, at + new Vector2(dx, dy)))) return true;
        return false;
    }

    private static (int R, int G, int B) Colour(byte[] rgba, Vector2 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, 1279), y = Math.Clamp((int)screen.Y, 0, 719);
        int i = (y * 1280 + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
