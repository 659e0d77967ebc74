using Kelvorn.Engine.App;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

// Refused claims: counted per player, per rule and per room kind, logged by rule, a few lines a second a
// player (never with a token),
// and a player far past an honest rate of refusals is disconnected.
public sealed partial class GameServer
{
    /// <summary>Refused claims of every player since start, by rule.</summary>
    public int RefusedClaims(ClaimRule rule) => _refusedByRule[(int)rule];

    private readonly int[] _refusedByRule = new int[Enum.GetValues<ClaimRule>().Length];

    /// <summary>The room kind a metric is labelled with.</summary>
    public static string KindOf(GameRoom? room) => room switch
    {
        null => "none",
        { Ranked: not null } => "ranked",
        { Royale: not null } or { Storm: not null } => "royale",
        { GameSettings: GameSettingsIds.Hunt } => "hunt",
        { IsLobbyZone: true } => "lobby",
        { Lobby: not null } => "teams",
        _ => "free",
    };

    /// <summary>A claim the rules refused: counted, logged (a few lines a second a player), and the player cut off past an honest rate.</summary>
    private void RefuseClaim(GamePlayer player, ClaimRule rule, string why)
    {
        _refusedByRule[(int)rule]++;
        string kind = KindOf(player.Room);
        Kelvorn.Backend.Http.ServiceMetrics.GameClaimsRefused.WithLabels(RuleLabel(rule), kind).Inc();
        bool over = player.Claims.Count(rule, Now);
        if (player.Claims.ShouldLog(Now))
            Log.Write($"Game server: refused a claim of {player} by the {RuleLabel(rule)} rule ({kind} room): {why}; {player.Claims[rule]} so far.");
        if (over && player.IsConnected && _players.ContainsKey(player.NetworkId))
            Kick(player, GameWire.CodeCheating, $"{player.Claims.Total} refused claims, far past an honest rate (last by the {RuleLabel(rule)} rule)");
    }

    private static string RuleLabel(ClaimRule rule) => rule switch
    {
        ClaimRule.Movement => "movement",
        ClaimRule.Teleport => "teleport",
        ClaimRule.Melee => "melee",
        ClaimRule.TechniqueCast => "technique-cast",
        ClaimRule.TechniqueHit => "technique-hit",
        ClaimRule.Tile => "tile",
        _ => "transformation",
    };
}
