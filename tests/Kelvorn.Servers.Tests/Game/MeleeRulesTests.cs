/*
 * Checks whom a melee step reaches when the server decides it, and when a pending step falls due.
 * HuntTargets takes the attacker and a list of fighters that may include the attacker, and returns
 * those hit, nearest first.
 */
using System.Numerics;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

public class MeleeRulesTests
{
    private static RoomFighter At(int id, float x, float y = 0, bool alive = true)
    {
        var f = new RoomFighter(id, 1000 + id, 1, 1, new Vector2(x, y), 0);
        if (!alive) f.Health = 0;
        return f;
    }

    /// <summary>
    /// What counts is x times facing: 0.8 facing left is 0.8 behind and misses, while -0.1 facing
    /// right is only 0.1 behind and still hits.
    /// </summary>
    [Theory]
    //          facing  x      y     alive  hit
    [InlineData(1, 0.8f, 0f, true, true)]     // just ahead
    [InlineData(1, 1.5f, 0f, true, false)]    // beyond the reach
    [InlineData(-1, 0.8f, 0f, true, false)]   // behind a fighter facing left
    [InlineData(-1, -0.8f, 0f, true, true)]   // ahead of it
    [InlineData(1, -0.1f, 0f, true, true)]    // overlapping, a little behind
    [InlineData(1, 0.5f, 1.5f, true, false)]  // above the reach
    [InlineData(1, 0.5f, 0f, false, false)]   // already fallen
    public void A_server_decided_step_reaches_the_live_fighters_in_front_of_the_attacker(int facing, float x, float y, bool alive, bool hit)
    {
        var attacker = At(1, 0);
        attacker.Direction = facing;
        var other = At(2, x, y, alive);
        Assert.Equal(hit, MeleeRules.HuntTargets(attacker, [attacker, other]).Contains(other));
    }

    [Fact]
    public void The_nearest_fighter_comes_first_and_a_pending_step_is_due_after_its_window()
    {
        var attacker = At(1, 0);
        var far = At(2, 1.0f);
        var near = At(3, 0.3f);
        // The attacker is in the list at distance 0 but must not be among its own targets.
        Assert.Equal([near, far], MeleeRules.HuntTargets(attacker, [far, attacker, near]));

        var step = new PendingMelee("m1", 10);
        // The window opens at 10, the time given to the step; the checks fall halfway through it
        // and just past its end.
        Assert.False(step.Due(10 + MeleeRules.ResultWindow / 2));
        Assert.True(step.Due(10 + MeleeRules.ResultWindow + 0.01));
    }
}
