/*
 * Checks the experience bar built on a bare host: its text and fill for a given level and
 * experience, and that it starts inactive when the stored preference is off. Both tests make the
 * host current before building the bar, and read the result right after the call, with no frame
 * stepped.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Tests.Match;

public class ExperienceBarTests
{
    /// <summary>The next level is where the backend levels the character: every 1000 experience from level 1.</summary>
    [Theory]
    [InlineData(true, 0, 500, "Lv. 0 - EXP. 500/1000", 0.5f)]
    [InlineData(false, 1, 730, "Lv. 1 - EXP. 730/1000", 0.73f)]
    [InlineData(false, 3, 2500, "Lv. 3 - EXP. 2500/3000", 0.8333f)]
    [InlineData(true, 1, 0, "Lv. 1 - EXP. 0/1000", 0f)]
    public void The_bar_shows_level_experience_and_the_next_level_as_text_and_fill(bool legacy, int level, int experience, string text, float fill)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var bar = ExperienceBarController.Build((RectTransform)new SceneObject("hud", new RectTransform()).Transform);
        bar.UpdateBar(experience, level, legacy);
        Assert.Equal(text, bar.expText!.Text);
        // The fill is experience over the next level's total, compared to three decimals: 2500 of
        // 3000 gives 0.8333. Levels 0 and 1 share 1000 as their target.
        Assert.Equal(fill, bar.fillableImage!.FillAmount, 3);
    }

    [Fact]
    public void A_player_who_turned_the_bar_off_does_not_see_it()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        // Stored before Build, because the bar's active state is read straight after it.
        host.Preferences.SetBool(ExperienceBarController.ShowPreference, false);
        var bar = ExperienceBarController.Build((RectTransform)new SceneObject("hud", new RectTransform()).Transform);
        Assert.False(bar.SceneObject.ActiveSelf);
    }
}
