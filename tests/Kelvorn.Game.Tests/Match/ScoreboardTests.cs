/*
 * Feeds the scoreboard panel JSON directly, with no server, and reads back the texts of the rows
 * it shows. xUnit builds the class anew for each test case, so each one starts with its own engine
 * host, a bare HUD transform and a closed board. Tests open the board first, because opening picks
 * the frame whose grids the JSON then fills. The slide tests move time on by stepping the host by
 * hand.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The scoreboard panel fed with the server's scoreboard array.</summary>
public sealed class ScoreboardTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    private readonly GameplayScoreboard _board;

    public ScoreboardTests()
    {
        // The host has to be current before the scene objects below are made, as their
        // constructors are not told which host they belong to.
        _host.MakeCurrent();
        var hud = (RectTransform)new SceneObject("hud", new RectTransform()).Transform;
        _board = hud.SceneObject.AddComponent<GameplayScoreboard>();
        _board.canvas = hud;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the message with WireJson from real GameplayScore records, so a test goes through the
    /// panel's own parsing as well as its drawing.
    /// </summary>
    private static string Array(params (string Name, string Team, int Kill, int Death)[] lines) =>
        WireJson.Serialize(lines.Select(l => new GameplayScore { nickname = l.Name, team = l.Team, kill = l.Kill, death = l.Death }).ToList());

    /// <summary>
    /// One array per grid, in grid order. Only Shown slots are read, so a row that was hidden drops
    /// out even though its object still exists.
    /// </summary>
    private static string[][] Rows(GameplayScoreboard board) =>
        board.Frame!.grids.Select(g => g.Shown.Select(s => $"{s.name_text.Text} {s.kill_text.Text}/{s.death_text.Text}").ToArray()).ToArray();

    public static TheoryData<bool, string, string[][]> Boards => new()
    {
        // A single match: the server's lines all carry the empty team key and go to the one grid, in its order.
        { false, Array(("Ash", "", 3, 1), ("Birch", "", 1, 3)), [["Ash 3/1", "Birch 1/3"]] },
        // A team match: each grid takes its own team's lines; a line of no team is shown nowhere.
        { true, Array(("Ash", "1", 2, 0), ("Birch", "2", 0, 2), ("Cedar", "1", 1, 1), ("Dune", "", 5, 5), ("Elm", "2", 1, 0), ("Fern", "1", 0, 0)),
            [["Ash 2/0", "Cedar 1/1", "Fern 0/0"], ["Birch 0/2", "Elm 1/0"]] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_panel_shows_the_servers_lines_in_the_frame_of_the_match_kind(bool teamMode, string json, string[][] rows)
    {
        _board.Open(new MatchLobbySettings { teamMode = teamMode }, null, null);
        _board.OnScoreboard(json);
        // The frame follows the settings given to Open, not the teams named in the JSON.
        Assert.Equal(teamMode ? BaseFrameScore.TeamMode : BaseFrameScore.SingleMode, _board.Frame!.hash);
        Assert.Equal(rows, Rows(_board));
    }

    [Fact]
    public void A_shorter_update_hides_the_surplus_rows_and_an_empty_or_broken_one_keeps_what_is_shown()
    {
        _board.Open(null, null, null);
        _board.OnScoreboard(Array(("Ash", "", 1, 0), ("Birch", "", 0, 1), ("Cedar", "", 0, 0)));
        var grid = _board.Frame!.grids[0];
        // Taken while three rows exist, to compare after the shorter update: the same three row
        // objects must still be in the slots.
        var rows = grid.slots.Select(s => s.Row).ToList();
        _board.OnScoreboard(Array(("Birch", "", 2, 1)));
        Assert.Equal([["Birch 2/1"]], Rows(_board));
        Assert.Equal(rows, grid.slots.Select(s => s.Row)); // kept, only hidden
        // Index 2 was Cedar's row; one line is left, so only row 0 stays in use.
        Assert.False(rows[2].SceneObject.ActiveSelf);
        // Neither an empty list nor text that fails to parse may clear the board or throw; Birch's
        // 2/1 must survive both.
        _board.OnScoreboard("[]");
        _board.OnScoreboard("{not json");
        Assert.Equal([["Birch 2/1"]], Rows(_board));
    }

    [Fact]
    public void It_slides_in_and_out_and_runs_the_close_actions_once_closed()
    {
        int opened = 0, closed = 0;
        _board.Open(null, () => opened++, () => closed++);
        _board.Open(null, () => opened++, () => closed++); // already open: nothing
        Assert.True(_board.IsOpenned && _board.Sliding);
        // Thirty steps of 1/60 are half a second, by which time the slide must be over. The opened
        // count is then 1, not 2, so the second Open did not queue its action.
        for (int i = 0; i < 30; i++) _host.Step(1f / 60);
        Assert.Equal((1, false), (opened, _board.Sliding));
        // No action is passed here, so the one closed count below comes from the action given to
        // Open.
        _board.Close(null);
        Assert.True(_board.IsOpenned); // until the slide ends
        for (int i = 0; i < 30; i++) _host.Step(1f / 60);
        Assert.Equal((false, 1), (_board.IsOpenned, closed));
    }

    [Fact]
    public void The_team_strip_shows_each_teams_score_and_ignores_a_team_it_does_not_have()
    {
        var strip = TeamHUDUI.Build((RectTransform)_board.canvas!, GameplayScoreboard.TeamKeys);
        // The update leaves out the first team, whose text stays at "0". Key "2" finds its strip
        // and shows 7; key "9" matches none and its 3 is dropped.
        strip.UpdateScore([new TeamScoreData { hash = "2", score = 7 }, new TeamScoreData { hash = "9", score = 3 }]);
        Assert.Equal(["0", "7"], strip.scoreboards.Select(s => s.score_text.Text));
    }
}
