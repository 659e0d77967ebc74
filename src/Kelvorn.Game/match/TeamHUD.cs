using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Match;

/// <summary>The team match's score strip as the HUD holds it: shown in team matches, fed each team's score.</summary>
public sealed class TeamHUD(TeamHUDUI? ui)
{
    public TeamHUDUI? _ui = ui;

    public TeamHUDUI? UI => _ui;

    public void Enable(bool value)
    {
        if (Kelvorn.Engine.Scene.Alive.Is(_ui)) _ui!.SceneObject.SetActive(value);
    }

    public void Sync(List<TeamScoreData> score) => _ui?.UpdateScore(score);
}

public partial class GameplayHUD
{
    public TeamHUD? teamHUD;

    /// <summary>A team match: the strip shows, with the scores the group join brought.</summary>
    public void ConfigureTeamMode(string json)
    {
        teamHUD?.Enable(true);
        SyncTeamModeScore(json);
    }

    /// <summary>Each team's running score (a list of team scores); unreadable text changes nothing.</summary>
    public void SyncTeamModeScore(string json)
    {
        if (teamHUD == null || !WireJson.TryDeserialize<List<TeamScoreData>>(json, out var list, out _) || list == null) return;
        teamHUD.Sync(list);
    }
}
