/*
 * Checks the coin effect in two ways: PositionAt is sampled directly for the start and burst
 * points, then the host is stepped to see the icons land, the callback run and the effect remove
 * itself.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Ads;

namespace Kelvorn.Game.Tests.Ads;

public class CoinFlyInTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(0)] // nothing to fly: done at once
    public void CoinsBurstWithinThirtyUnitsThenAllLandOnTheTargetAndCompleteOnce(int count)
    {
        using var host = new EngineHost();
        var parent = (RectTransform)new SceneObject("canvas", new RectTransform()).Transform;
        var from = new Vector2(-100, 0);
        var to = new Vector2(500, 300);
        int completions = 0;
        // A fixed seed makes the scatter the same on each run.
        var fx = CoinFlyIn.Request(parent, null, count, from, to, () => completions++, new Random(7));
        Assert.Equal(count, fx.Icons.Count);
        for (int i = 0; i < count; i++)
        {
            var burst = fx.PositionAt(i, CoinFlyIn.BurstTime);
            Assert.InRange(burst.X, from.X - CoinFlyIn.Spread, from.X + CoinFlyIn.Spread);
            Assert.InRange(burst.Y, from.Y - CoinFlyIn.Spread, from.Y + CoinFlyIn.Spread);
            Assert.Equal(from, fx.PositionAt(i, 0));
        }
        if (count > 0)
        {
            host.StepFrames(30);
            Assert.Equal(0, completions); // still flying after half a second
            Assert.NotEqual(to, fx.Icons[0].AnchoredPosition);
        }
        // Fifty frames in all, about 0.83 s, are enough for the last coin to land. With no coins
        // the callback has also run by now, and the check over the icons passes on an empty list.
        host.StepFrames(20);
        Assert.Equal(1, completions);
        Assert.All(fx.Icons, icon => Assert.Equal(to, icon.AnchoredPosition));
        host.StepFrames(5);
        Assert.True(fx.IsDestroyed);
        Assert.Equal(1, completions);
    }
}
