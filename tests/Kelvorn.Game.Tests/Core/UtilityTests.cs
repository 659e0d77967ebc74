/*
 * Tests small helpers that do not depend on each other: the frame rate label, the sorting order
 * setter, the reference box and the privacy link. The frame rate label is tested both by calling
 * Tick with chosen frame times, without a host, and as a component driven by the host's frames.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Tests.Core;

public class UtilityTests
{
    [Fact]
    public void FpsLabelShowsFramesOverTheLastPeriodAndCarriesTheRemainder()
    {
        var fps = new FPSDisplay();
        // 29 ticks of 0.034 add up to 0.986 seconds, still inside the period, so no text yet. The
        // 30th makes 1.02: 30 / 1.02 = 29.41 is shown, the count restarts and the extra 0.02 stays
        // for the next period.
        for (int i = 0; i < 29; i++) fps.Tick(1.02f / 30f);
        Assert.Equal("", fps.FpsText);
        fps.Tick(1.02f / 30f);
        Assert.Equal("29 fps", fps.FpsText); // 29.41 to the nearest whole number
        Assert.Equal(0, fps.frameCount);
        Assert.Equal(0.02f, fps.time, 4);
    }

    /// <summary>
    /// Frames over seconds land exactly on a half: 5 / 2 = 2.5 and 7 / 2 = 3.5. Rounding halves
    /// upwards would show 3 in the first row.
    /// </summary>
    [Theory]
    [InlineData(5, 2f, "2 fps")]   // 2.5 goes to the even 2
    [InlineData(7, 2f, "4 fps")]   // 3.5 goes to the even 4
    public void FpsLabelRoundsHalvesToEven(int frames, float seconds, string expected)
    {
        var fps = new FPSDisplay { pollingTime = seconds };
        for (int i = 0; i < frames; i++) fps.Tick(seconds / frames);
        Assert.Equal(expected, fps.FpsText);
    }

    [Fact]
    public void FpsLabelCountsTheHostsFrames()
    {
        using var host = new EngineHost();
        var obj = new SceneObject("fps", new Kelvorn.Engine.UI.RectTransform());
        var fps = obj.AddComponent<FPSDisplay>();
        fps.label = obj.AddComponent<Kelvorn.Engine.UI.Label>();
        string? shown = null;
        fps.TextChanged += t => shown = t;
        // One frame more than a second's worth, so the period is complete even if the summed float
        // times fall slightly short at 60.
        host.StepFrames(61, 1f / 60f);
        Assert.Equal("60 fps", shown);
        Assert.Equal("60 fps", fps.label.Text);
    }

    [Fact]
    public void ConfigureLayerSetsTheRenderersOrderWhenItStarts()
    {
        using var host = new EngineHost();
        var obj = new SceneObject("sprite");
        var renderer = obj.AddComponent<Kelvorn.Engine.Rendering.SpriteRenderer>();
        var setter = obj.AddComponent<ConfigureLayer>();
        setter.renderer = renderer;
        Assert.Equal(0, renderer.SortingOrder);
        // The order is applied on the component's first frame, not when it is added. The 25 is the
        // setter's own default, since this test gives it no order.
        host.Step(0.02f);
        Assert.Equal(25, renderer.SortingOrder);
    }

    [Fact]
    public void RefBoxLetsAHandlerReplaceTheValue()
    {
        var box = new Ref<string>("a");
        // The parameter is passed by value, but the box is shared, so the caller sees the new
        // value.
        void Handler(Ref<string> r) => r.Value = r.Value + "b";
        Handler(box);
        Assert.Equal("ab", box.Value);
    }

    [Fact]
    public void PrivacyLinkOpensThePolicyAddress()
    {
        using var host = new EngineHost();
        string? opened = null;
        // Replaces the opener so that no browser starts and the address can be compared.
        host.App.UrlOpener = url => { opened = url; return true; };
        Assert.True(GameUtils.OpenPrivacyPolicyLink(host.App));
        Assert.Equal(GameUtils.PrivacyPolicyURL, opened);
    }
}
