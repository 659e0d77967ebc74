/*
 * Writes the kill, death and experience values of a match score into three optional labels through
 * the inherited Line helper, skipping a label that is not assigned, and calls ShowRoot after the
 * texts are set.
 */
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>Kills, deaths and experience of a match, without the ratio.</summary>
public class KelvornFlexibleGameOver : BaseFlexibleGameOver
{
    public Label? kill_text;
    public Label? death_text;
    public Label? experience_text;

    public override void Configure(UnlimitedMatchScore score)
    {
        if (kill_text != null) kill_text.Text = Line("Kill", "\t\t", score.kill);
        if (death_text != null) death_text.Text = Line("Death", "\t\t", score.death);
        if (experience_text != null) experience_text.Text = Line("Experience", "\t", score.experience);
        ShowRoot();
    }
}
