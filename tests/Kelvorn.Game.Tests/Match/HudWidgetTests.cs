/*
 * Tests the fill bar, the stat text and the combo text, each built by hand on a bare host without
 * the gameplay scene. The bar and stat tests set a value and read the result at once. The combo
 * test has to step the host's frames, because its text clears only after time has passed.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The HUD's small widgets and the combo text, on the host's fixed clock.</summary>
public sealed class HudWidgetTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The caller owns the host and must dispose it. It is made current before the tests create
    /// scene objects, as those are constructed without naming a host.
    /// </summary>
    private static EngineHost NewHost()
    {
        var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        return host;
    }

    [Theory]
    // value, factor, fill
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(3f, 4f, 0.75f)]
    [InlineData(2f, 1f, 1f)]     // a fill never passes full
    [InlineData(1f, 0f, 1f)]     // a bar without a factor shows the value as it is
    public void A_bar_fills_with_the_value_over_its_factor_and_resets_to_its_default(float value, float factor, float fill)
    {
        using var host = NewHost();
        var bar = new HUDBar { image_fill = new SceneObject("fill", new RectTransform()).AddComponent<Image>(), factor = factor, defaultValue = 0.3f };
        // The fill is value / factor, held to 1: 3 / 4 gives 0.75, while 2 / 1 stops at 1. A
        // factor of 0 skips the division.
        bar.SetValue(value);
        Assert.Equal(fill, bar.Image!.FillAmount, 3);
        bar.Reset();
        // Reset applies the default without dividing it: with factor 4 the fill is still 0.3, not
        // 0.075.
        Assert.Equal(0.3f, bar.Image.FillAmount, 3);
    }

    [Theory]
    // current, maximum, decimals, text
    [InlineData(60f, 100f, 1, "60.0 / 100.0")]
    [InlineData(33.333f, 120f, 0, "33 / 120")]
    [InlineData(7.06f, 10f, 2, "7.06 / 10.00")]
    [InlineData(0f, 0f, 1, "0.0 / 0.0")]
    public void A_stat_text_shows_current_and_maximum_with_its_decimals(float current, float max, int decimals, string text)
    {
        using var host = NewHost();
        var hud = new SceneObject("stat", new RectTransform()).AddComponent<StatResourceHUD>();
        hud.valueText = hud.SceneObject.AddComponent<Label>();
        hud.decimalPlaces = decimals;
        var r = new StatResource();
        // The maximum comes before the current value here, the reverse of the order in the text.
        r.Initialize(StatType.Energy, max, current);
        hud.Bind(r);
        Assert.Equal(text, hud.valueText.Text);
    }

    [Fact]
    public void A_stat_text_follows_only_its_last_resource_and_stops_when_disabled()
    {
        using var host = NewHost();
        var hud = new SceneObject("stat", new RectTransform()).AddComponent<StatResourceHUD>();
        hud.valueText = hud.SceneObject.AddComponent<Label>();
        var old = new StatResource();
        old.Initialize(StatType.Health, 100, 100);
        var now = new StatResource();
        now.Initialize(StatType.Health, 50, 50);
        hud.Bind(old);
        hud.Bind(now);
        // If the first binding were still live, this would change the text to "70.0 / 100.0".
        old.Consume(30);
        Assert.Equal("50.0 / 50.0", hud.valueText.Text);
        now.Consume(10);
        Assert.Equal("40.0 / 50.0", hud.valueText.Text);
        // The resource drops on to 30 after this, yet the text keeps its last 40.
        hud.Enabled = false;
        now.Consume(10);
        Assert.Equal("40.0 / 50.0", hud.valueText.Text);
    }

    [Fact]
    public void The_combo_text_counts_while_hits_come_and_clears_a_cooldown_after_the_last()
    {
        using var host = NewHost();
        var ui = new SceneObject("ui", new RectTransform()).AddComponent<GameplayUI>();
        ui.comboText = ui.SceneObject.AddComponent<Label>();
        // Rounding keeps the frame count whole when the division lands just beside it: 1 second is
        // 60 frames, 0.6 is 36.
        void Step(float seconds) => host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

        ui.OnMelee();
        Step(1f);
        ui.OnMelee(); // within the cooldown: the count goes on, and the clear waits again
        Assert.Equal("<size=18> Combo </size> <size=20>2!</size>", ui.comboText.Text);
        // Two seconds after the first hit but only one after the second, the count still stands,
        // so the second hit did restart the wait. The next 0.6 seconds bring it to 1.6 and clear
        // it.
        Step(1f);
        Assert.Equal(2, ui.count);
        Step(0.6f);
        Assert.Equal((0, ""), (ui.count, ui.comboText.Text));

        ui.OnMelee();
        Assert.Equal(1, ui.count); // the next combo starts again at one
        ui.OnBreak();
        Assert.Equal("Break", ui.comboText.Text);
        ui.SetMessage("Parry");
        // These 84 frames leave the message standing; the 12 that follow take it to 1.6 seconds
        // and clear it, as with the combo.
        Step(1.4f);
        Assert.Equal("Parry", ui.comboText.Text);
        Step(0.2f);
        Assert.Equal("", ui.comboText.Text);
    }
}
