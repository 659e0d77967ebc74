/*
 * Runs the hunt's rules on a clock the tests supply, without a room or sockets. Hit lowers a mob's
 * health and leaves a drop when it falls; Step moves the mobs, brings fallen ones back, ages the
 * drops and returns what happened as events; Catch decides who may have a drop. Times are absolute
 * seconds, while Step's second argument is the length of the step. A second class below flies the
 * techniques that the server runs itself.
 */
using System.Numerics;
using Kelvorn.Protocol.Game;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

public class HuntRulesTests
{
    /// <summary>
    /// Spawning at -10 makes the fighter ten seconds old at time 0, past the spell in which mobs
    /// leave a new one alone. It stands at ground height, as the mobs do.
    /// </summary>
    private static RoomFighter At(int id, float x, double spawnedAt = -10) =>
        new(id, 1000 + id, 1, 1, new Vector2(x, HuntLayout.GroundY(x)), spawnedAt);

    /// <summary>One gel (60 health) at home x 10.</summary>
    private static HuntRules OneGel() => new(1, [new HuntLayout.MobSpawn(1, 10f)]);

    [Fact]
    public void A_mob_falls_to_the_hits_that_empty_its_health_leaves_its_killers_loot_and_comes_back_later()
    {
        var hunt = OneGel();
        var gel = hunt.Mobs[0];
        Assert.Equal(new MobHit(40, 20, false, null), hunt.Hit(gel, 40, attackerId: 7, now: 1));
        // The gel has 20 health left, yet the hit reports its full 40 as Damage; only Health stops
        // at 0.
        var fall = hunt.Hit(gel, 40, attackerId: 7, now: 2);
        Assert.True(fall is { Killed: true, Health: 0, Damage: 40 });
        Assert.Equal((1, 7), (fall.Loot!.LootId, fall.Loot.OwnerId));
        Assert.Equal(gel.Position, fall.Loot.Position);
        // A fallen mob takes no more hits and leaves nothing more.
        Assert.Equal(0, hunt.Hit(gel, 40, 8, 3).Damage);
        Assert.Single(hunt.Loot);

        // The wait counts from the fall at 2. A tenth of a second early nothing appears; at
        // exactly RespawnSeconds the mob is back.
        Assert.DoesNotContain(hunt.Step(2 + HuntRules.RespawnSeconds - 0.1, 0.1f, []), e => e.Kind == HuntEventKind.MobAppeared);
        var back = hunt.Step(2 + HuntRules.RespawnSeconds, 0.1f, []);
        Assert.Contains(back, e => e.Kind == HuntEventKind.MobAppeared && e.Mob == gel);
        // The same mob object is revived, with full health and at its home, so references to it
        // stay good.
        Assert.Equal((60f, gel.Home), (gel.Health, gel.Position));
    }

    [Theory]
    //          catcher  x      seconds after the drop  refusal
    [InlineData(7, 10.5f, 1.0, CatchRefusal.None)]          // the killer, beside it
    [InlineData(7, 13f, 1.0, CatchRefusal.TooFar)]          // the killer, too far
    [InlineData(8, 10.5f, 1.0, CatchRefusal.NotOwner)]      // another player while it is the killer's
    [InlineData(8, 10.5f, 10.5, CatchRefusal.None)]         // anyone once the killer's time is over
    public void A_drop_is_given_only_to_a_catcher_beside_it_whose_it_is(int catcher, float x, double after, CatchRefusal refusal)
    {
        var hunt = OneGel();
        var loot = hunt.Hit(hunt.Mobs[0], 100, 7, 0).Loot!;
        // Catch takes no time, so it is this Step that moves the clock and ends the killer's
        // claim. The drop lies near x 10, where the gel fell: a catcher at 10.5 is beside it and
        // one at 13 is not.
        hunt.Step(after, 0.01f, []);
        Assert.Equal(refusal, hunt.Catch(loot.Key, catcher, At(catcher, x)));
    }

    [Fact]
    public void A_drop_is_caught_once_never_by_a_fallen_fighter_and_goes_when_it_has_lain_too_long()
    {
        var hunt = OneGel();
        var loot = hunt.Hit(hunt.Mobs[0], 100, 7, 0).Loot!;
        var fallen = At(7, 10);
        fallen.Health = 0;
        // A refusal leaves the drop where it is, so the standing fighter can still catch it on the
        // next line.
        Assert.Equal(CatchRefusal.NoFighter, hunt.Catch(loot.Key, 7, fallen));
        Assert.Equal(CatchRefusal.None, hunt.Catch(loot.Key, 7, At(7, 10)));
        Assert.Equal(CatchRefusal.NoLoot, hunt.Catch(loot.Key, 7, At(7, 10)));
        Assert.True(loot.Caught);

        var left = hunt.Hit(hunt.Mobs[0], 100, 7, 0);
        Assert.Null(left.Loot); // still down: the next drop needs the mob back first
        // This Step revives the gel, so the next hit can fell it again and leave a second drop,
        // timed from RespawnSeconds.
        hunt.Step(HuntRules.RespawnSeconds, 0.01f, []);
        var other = hunt.Hit(hunt.Mobs[0], 100, 7, HuntRules.RespawnSeconds).Loot!;
        var events = hunt.Step(HuntRules.RespawnSeconds + HuntRules.OwnerSeconds, 0.01f, []);
        Assert.Contains(events, e => e.Kind == HuntEventKind.LootFreed && e.Loot == other);
        // An owner of -1 means that the drop is open to anyone.
        Assert.Equal(-1, other.OwnerId);
        events = hunt.Step(HuntRules.RespawnSeconds + HuntRules.LootLifetime, 0.01f, []);
        Assert.Contains(events, e => e.Kind == HuntEventKind.LootExpired && e.Loot == other);
        Assert.Equal(CatchRefusal.NoLoot, hunt.Catch(other.Key, 7, At(7, 10)));
    }

    [Fact]
    public void A_mob_chases_a_near_fighter_strikes_it_at_its_pace_and_leaves_alone_one_just_spawned()
    {
        var hunt = OneGel();
        var gel = hunt.Mobs[0];
        var fresh = At(1, 11.5f, spawnedAt: 0);
        // Just spawned: the gel does not go for it.
        hunt.Step(0.5, 0.5f, [fresh]);
        // The fighter is only 0.6 seconds old here, though it stands 1.5 units from the gel.
        Assert.DoesNotContain(hunt.Step(0.6, 0.1f, [fresh]), e => e.Kind == HuntEventKind.MobAttacked);

        var prey = At(2, 12f);
        var strikes = new List<double>();
        for (double t = 1; t < 6; t += 0.05)
            foreach (var e in hunt.Step(t, 0.05f, [prey]))
                if (e.Kind == HuntEventKind.MobAttacked && e.Fighter == prey) strikes.Add(t);
        Assert.True(Vector2.Distance(gel.Position, prey.Position) <= gel.Stats.AttackReach, "the gel did not close in");
        Assert.Equal(1, gel.Direction);
        // With fewer than two strikes there would be no pair below, and Assert.All would pass on
        // an empty list.
        Assert.True(strikes.Count >= 2, $"only {strikes.Count} strikes");
        // Pairs each strike with the next. The 1e-9 allows for the error that builds up in t from
        // adding 0.05 repeatedly.
        Assert.All(strikes.Zip(strikes.Skip(1)), p => Assert.True(p.Second - p.First >= gel.Stats.AttackInterval - 1e-9));
        // The room applies the damage, not the rules.
        Assert.Equal(prey.MaxHealth, prey.Health);
    }

    [Fact]
    public void A_mob_never_strays_past_its_leash_nor_off_the_ground()
    {
        var hunt = OneGel();
        var gel = hunt.Mobs[0];
        var lure = At(1, 10f + HuntRules.LeashRange + 3);
        for (double t = 1; t < 20; t += 0.05)
        {
            // The lure sweeps from half a unit inside the leash to nearly 1.5 beyond it, so the
            // gel is drawn to the limit again and again.
            lure.Position = new Vector2(10f + HuntRules.LeashRange - 0.5f + (float)(t % 2), lure.Position.Y);
            hunt.Step(t, 0.05f, [lure]);
            Assert.InRange(gel.Position.X, gel.Home.X - HuntRules.LeashRange, gel.Home.X + HuntRules.LeashRange);
            Assert.Equal(HuntLayout.GroundY(gel.Position.X), gel.Position.Y);
        }
    }
}

/// <summary>
/// Flies a ball by calling Fly in small steps and checks where it ends. The straight row expects
/// speed times lifetime to come to 11.2. View, Room and Owner are null, so Fly must not use them
/// for these kinds.
/// </summary>
public class ServerTechniqueFlightTests
{
    [Theory]
    //          kind                             end x   end y
    [InlineData(ServerTechniqueKind.EnergyBall, 11.2f, 0f)]  // straight on for its whole flight
    [InlineData(ServerTechniqueKind.PingPong, 0f, 0f)]       // out for half its flight, then back to the caster
    [InlineData(ServerTechniqueKind.Rising, 11.2f, 1f)]      // on, climbing as it goes
    public void A_ball_the_server_runs_flies_by_its_kind(ServerTechniqueKind kind, float x, float y)
    {
        var t = new ServerTechniqueObject
        {
            View = null!, Room = null!, Owner = null!, Kind = kind, TechniqueId = 1,
            Origin = Vector2.Zero, Velocity = new Vector2(GameServer.BallSpeed, 0), EndsAt = GameServer.BallLifetime,
        };
        const float dt = 0.01f;
        // Rounding keeps a quotient just under a whole number from losing the last step to the
        // cast.
        for (int i = 0; i < (int)Math.Round(GameServer.BallLifetime / dt); i++) t.Fly(i * dt, dt);
        // Within a step or two of flight: the turn falls on whichever step reaches half time first.
        Assert.InRange(t.Position.X, x - 0.2f, x + 0.2f);
        Assert.InRange(t.Position.Y, y - 0.05f, y + 0.05f);
    }
}
