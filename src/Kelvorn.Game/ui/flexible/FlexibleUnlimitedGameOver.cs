using System.Globalization;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>Kills, deaths, experience and the kill ratio of an unlimited match.</summary>
public class FlexibleUnlimitedGameOver : BaseFlexibleGameOver
{
    public Label? kill_text;
    public Label? death_text;
    public Label? experience_text;
    public Label? percent_text;
    public Image? percent_graphic;

    public override void Configure(UnlimitedMatchScore score)
    {
        if (kill_text != null) kill_text.Text = Line("Kill", "\t\t", score.kill);
        if (death_text != null) death_text.Text = Line("Death", "\t", score.death);
        if (experience_text != null) experience_text.Text = Line("Experience", "\t", score.experience);
        float ratio = Ratio(score.kill, score.death);
        if (percent_text != null) percent_text.Text = Percent(ratio);
        if (percent_graphic != null) percent_graphic.FillAmount = ratio;
        ShowRoot();
    }

    /// <summary>kill / (kill + death) in single precision; 0 when no kill and no death (the ratio is undefined).</summary>
    public static float Ratio(int kill, int death)
    {
        int total = kill + death;
        return total == 0 ? 0f : kill / (float)total;
    }

    public static string Percent(float ratio) =>
        Math.Round((double)(ratio * 100f), 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
}
