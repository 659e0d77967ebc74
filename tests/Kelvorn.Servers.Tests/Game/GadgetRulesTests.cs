/*
 * Walks one gadget through its life on a hand-fed clock: Tick brings it out, Take hands it to a
 * fighter, and a later Tick brings the next. Only one position is offered, so where it appears is
 * certain.
 */
using System.Numerics;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

public class GadgetRulesTests
{
    private static RoomFighter At(float x, float health = 50) => new(1, 10, 1, 1, new Vector2(x, 0), 0) { Health = health };

    [Fact]
    public void One_gadget_at_a_time_taken_once_by_a_fighter_beside_it_and_the_next_comes_after_the_interval()
    {
        var rules = new GadgetRules(7, [new Vector2(3, 0)], firstAt: 2);
        Assert.Null(rules.Tick(1.9));
        var g = rules.Tick(2.0)!;
        Assert.Equal(new Vector2(3, 0), g.Position);
        Assert.Null(rules.Tick(30)); // one out already

        // The refusals must leave the gadget out, or the good take after them would find nothing.
        Assert.Null(rules.Take(g.InstanceId, g.Id + 1, At(3), 3));          // the wrong kind
        Assert.Null(rules.Take(g.InstanceId, g.Id, At(3 + GadgetRules.Reach + 0.1f), 3)); // out of reach
        Assert.Null(rules.Take(g.InstanceId, g.Id, At(3, health: 0), 3));  // a fallen fighter
        Assert.Null(rules.Take(g.InstanceId, g.Id, null, 3));              // no fighter
        Assert.Same(g, rules.Take(g.InstanceId, g.Id, At(3.5f), 3));
        Assert.Null(rules.Take(g.InstanceId, g.Id, At(3.5f), 3));          // reported again: nothing
        Assert.Empty(rules.Live);

        // The wait runs from the take at 3, not from the appearance at 2; counted from 2, this
        // Tick would already give a gadget.
        Assert.Null(rules.Tick(3 + GadgetRules.Interval - 0.1));
        Assert.NotNull(rules.Tick(3 + GadgetRules.Interval));
    }
}
