using System.Numerics;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Net;

/// <summary>A victim's report that it was guarding, checked by the game server against the pose the victim showed.</summary>
public class GuardClaimTests
{
    private static RPCS Hub(OnInstantiate f) => f.SceneObject.GetComponent<RPCS>()!;

    [Fact]
    public void A_guard_claimed_without_the_guard_pose_takes_the_full_blow_and_only_a_shown_guard_softens_it()
    {
        using var game = new LiveGame();
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        game.Spawn(a, 0, 2);
        game.Spawn(b, 1, 2);
        int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
        Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
        game.RunFor(1.5); // spawn protection ends
        var victimOnA = Hub(a.Fighter(idb)!);
        var shownOnA = new List<string>();
        victimOnA.Relayed += shownOnA.Add;
        var at = new Vector2(1, 2.6f);

        // Table: the pose B last showed, whether it says it guarded, and the health after the blow.
        (string? Pose, bool Claim, float Health)[] blows =
        {
            (null, true, 94f),     // never showed the guard: the claim is not taken
            ("B2", true, 92.5f),   // guarding: a quarter of the blow
            ("B2", false, 86.5f),  // guarding but not claiming it: the full blow
            ("idle", true, 80.5f), // the guard was dropped before the blow
        };
        foreach (var (pose, claim, health) in blows)
        {
            if (pose != null)
            {
                int seen = shownOnA.Count(n => n == "OnSynchronizeAnimation");
                Hub(b.Own!).SynchronizeAnimation(pose);
                Assert.True(game.RunUntil(() => shownOnA.Count(n => n == "OnSynchronizeAnimation") > seen), "the pose was not relayed");
            }
            game.Strike(a, b, claim, at);
            Assert.True(game.RunUntil(() => victimOnA.Health == health), $"{pose}/{claim}: health {victimOnA.Health}, expected {health}");
            game.RunFor(0.2); // past the shortest time between two blows of one attacker
        }
    }
}
