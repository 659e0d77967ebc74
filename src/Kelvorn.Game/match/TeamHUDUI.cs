using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Match;

/// <summary>One team's label of the team strip: its key and the score shown.</summary>
public sealed class TeamScore(string hash, Label scoreText)
{
    public string hash = hash;
    public Label score_text = scoreText;
}

/// <summary>The strip of a team match's HUD: each team's running score, as the room's team score messages give it.</summary>
public class TeamHUDUI : Behaviour
{
    public readonly List<TeamScore> scoreboards = new();

    /// <summary>Every label whose key is an entry's shows its score; an entry of no label changes nothing.</summary>
    public void UpdateScore(IReadOnlyList<TeamScoreData> score)
    {
        foreach (var entry in score)
            foreach (var s in scoreboards.Where(s => s.hash == entry.hash))
                s.score_text.Text = entry.score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The strip at the top middle: a plate per team, the first on the left.</summary>
    public static TeamHUDUI Build(RectTransform hud, IReadOnlyList<string> teams)
    {
        var strip = UiBuild.At(UiBuild.Node("Team strip", hud), new Vector2(0.5f, 1), new Vector2(130 * teams.Count, 44), new Vector2(0, -72));
        var ui = strip.SceneObject.AddComponent<TeamHUDUI>();
        Color[] colours = [new(0.85f, 0.3f, 0.25f), new(0.25f, 0.5f, 0.9f)];
        for (int i = 0; i < teams.Count; i++)
        {
            var plate = UiBuild.At(UiBuild.Node("Team " + teams[i], strip), new Vector2(0, 0.5f), new Vector2(122, 40), new Vector2(4 + 130 * i, 0), new Vector2(0, 0.5f));
            KelvornTheme.Skin(UiBuild.Panel(plate, colours[i % colours.Length]), KelvornTheme.Shared.Row);
            UiBuild.Text(UiBuild.At(UiBuild.Node("Name", plate), new Vector2(0, 0.5f), new Vector2(70, 30), new Vector2(10, 0), new Vector2(0, 0.5f)),
                Core.TranslateHandler.GetMessage("team_" + teams[i], "Team " + teams[i]), 14, TextAnchor.MiddleLeft);
            var score = UiBuild.Text(UiBuild.At(UiBuild.Node("Score", plate), new Vector2(1, 0.5f), new Vector2(40, 30), new Vector2(-10, 0), new Vector2(1, 0.5f)), "0", 22, TextAnchor.MiddleRight);
            score.Bold = true;
            ui.scoreboards.Add(new TeamScore(teams[i], score));
        }
        return ui;
    }
}
