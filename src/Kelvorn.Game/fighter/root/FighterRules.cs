namespace Kelvorn.Game.Fighter;

/// <summary>
/// The room's rules a fighter reads: the match settings id (4 is the hunt kind, whose owner takes the
/// server-run controllers), whether flight is allowed, and the scene's fight style. The game-server
/// connection fills it when the room is joined; the defaults are an open lobby zone.
/// </summary>
public sealed class FighterRules
{
    public const int HuntSettingsId = Kelvorn.Protocol.Records.GameSettingsIds.Hunt;

    public int GameSettingsId;
    public bool CanFly = true;
    /// <summary>A lobby zone: dashes and teleports are free.</summary>
    public bool OnLobby = true;
    /// <summary>False when the scene has no fight style (outside the gameplay scene).</summary>
    public bool HasGameStyle = true;
    public bool LegacyCombat = true;
    public bool AllowDash = true;
    public bool AllowTeleport = true;
    /// <summary>A ranked match: the owner's death skips the death zoom.</summary>
    public bool Ranked;

    public bool IsHunt => GameSettingsId == HuntSettingsId;

    /// <summary>The rules of an open lobby zone.</summary>
    public static FighterRules Lobby() => new();
}
