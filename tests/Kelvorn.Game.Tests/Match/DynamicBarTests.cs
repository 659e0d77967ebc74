using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The trailing health bar on the host's fixed clock.</summary>
public sealed class DynamicBarTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    // after a loss to 60%: seconds stepped, health fill and trailing fill
    [InlineData(0.05f, 0.6f, 1f)]    // within the delay the trailing fill stays
    [InlineData(0.2f, 0.6f, 0.9f)]   // 0.1 s of delay, then 0.1 s of shrink at one fill a second
    [InlineData(1f, 0.6f, 0.6f)]     // it stops where the health fill is
    public void A_loss_shows_at_once_and_the_trailing_fill_follows_after_the_delay(float seconds, float health, float trailing)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var bar = DynamicBar.Build((RectTransform)new SceneObject("hud", new RectTransform()).Transform, new(0, 1), new(16, -16), reverse: false);
        var hp = new StatResource();
        hp.Initialize(StatType.Health, 100, 100);
        bar.Bind(hp);
        hp.Consume(40);
        host.StepFrames((int)MathF.Round(seconds / Frame), Frame);
        Assert.Equal(health, bar.healthBarImage!.FillAmount, 2);
        Assert.Equal(trailing, bar.damageBarImage!.FillAmount, 1);
        Assert.Equal("60.0 / 100.0", bar.text!.Text);
    }

    [Fact]
    public void A_second_loss_within_the_delay_starts_it_again()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var bar = DynamicBar.Build((RectTransform)new SceneObject("hud", new RectTransform()).Transform, new(0, 1), new(16, -16), reverse: true);
        bar.Decrease(0.8f);
        host.StepFrames(4, Frame);
        bar.Decrease(0.5f);
        host.StepFrames(4, Frame); // 0.13 s since the first loss, under 0.1 s since the second
        Assert.False(bar.IsRunning);
        Assert.Equal(1f, bar.damageBarImage!.FillAmount, 3);
        host.StepFrames(6, Frame);
        Assert.True(bar.IsRunning);
        Assert.Equal(FillOrigin.Right, bar.healthBarImage!.FillOrigin);
    }
}
