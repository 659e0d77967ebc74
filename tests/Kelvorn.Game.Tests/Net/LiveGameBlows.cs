using System.Numerics;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// Blows dealt the honest way in a live game: the attacker's client announces its step or casts, and only
/// then does the victim's client report the hit, as two real fighters' clients do.
/// </summary>
public static class LiveGameBlows
{
    private static RPCS Hub(OnInstantiate f) => f.SceneObject.GetComponent<RPCS>()!;

    private static int _sequence = 1_000_000;

    /// <summary>The player's fighter casts the technique where the server has it, as a cast announces itself.</summary>
    public static void CastTechnique(this LiveGame game, LiveGame.Player p, int techniqueId)
    {
        var at = game.Server.Player(p.Client.NetworkId)!.Fighter!.Position;
        Hub(p.Own!).SyncTechnique(techniqueId, Interlocked.Increment(ref _sequence), at, Vector2.UnitX, 0, 1, 0, "[]", -1, false);
        game.RunFor(0.05);
    }

    /// <summary>A backend catalogue change: the first character starts with these techniques equipped.</summary>
    public static void StartWithTechniques(Newtonsoft.Json.Linq.JObject catalogue, params int[] techniques)
    {
        foreach (var c in catalogue["characters"]!.OfType<Newtonsoft.Json.Linq.JObject>())
            if ((int?)c["id"] == 1) c["default_techniques"] = new Newtonsoft.Json.Linq.JArray(techniques);
    }

    /// <summary>The attacker announces a melee step; the victim's client reports its blow a moment later.</summary>
    public static void Strike(this LiveGame game, LiveGame.Player attacker, LiveGame.Player victim, bool onDefense = false, Vector2? at = null)
    {
        Hub(attacker.Own!).NetworkMelee("punch");
        game.RunFor(0.05);
        var point = at ?? game.Server.Player(victim.Client.NetworkId)!.Fighter!.Position;
        victim.Room!.NetworkMeleeDamage(attacker.Client.NetworkId, onDefense, point);
    }

    /// <summary>
    /// The victim's client reports a technique hit of the attacker; the attacker casts first whenever none
    /// of its casts is still about (the server counts technique hits only from a live cast that reaches).
    /// </summary>
    public static void TechniqueHit(this LiveGame game, LiveGame.Player attacker, LiveGame.Player victim, Vector2? at = null)
    {
        var server = game.Server;
        var fighter = server.Player(attacker.Client.NetworkId)!.Fighter!;
        var target = server.Player(victim.Client.NetworkId)!.Fighter!;
        if (!fighter.Techniques.MayHit(server.Now + 0.5, target.Position)) game.CastTechnique(attacker, 1);
        victim.Room!.NetworkTechniqueDamage(attacker.Client.NetworkId, false, at ?? target.Position, 0);
    }
}
