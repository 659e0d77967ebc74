using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using Kelvorn.Protocol.Messages;
using static Kelvorn.Protocol.Messages.RpcsMessages;

namespace Kelvorn.Servers.Game;

// Technique casts: each one is checked against what the server knows before anyone else sees it, and
// technique hits count only for a fighter that cast lately.
public sealed partial class GameServer
{
    private TechniqueCatalogue? _techniqueCatalogue;

    private TechniqueCatalogue Techniques => _techniqueCatalogue ??= _options.Techniques ?? TechniqueCatalogue.FromContent();

    /// <summary>Casts refused so far (unequipped, unaffordable, replayed, out of place).</summary>
    public int RefusedCasts { get; private set; }

    /// <summary>
    /// An owner's "SyncTechnique": relayed to the proxies only for a technique the character has equipped,
    /// that the server's energy bound can pay, with a newer sequence number and from where the fighter is.
    /// </summary>
    private void RelayCast(GamePlayer owner, RoomFighter fighter, NetMessage m)
    {
        if (!owner.Relays.TryTake(Now)) return;
        int techniqueId = m.Get<int>(0);
        int sequence = m.Get<int>(1);
        var at = m.Get<Vector2>(2);
        var moveDirection = m.Get<Vector2>(3);
        if (!GameRoom.IsSane(moveDirection) || m.Get<string>(7).Length > 256)
        {
            RefuseCast(owner, techniqueId, CastRefusal.BadPosition);
            return;
        }
        var character = owner.Record?.Character(fighter.CharacterId);
        var refusal = fighter.Techniques.TryCast(fighter, character, Techniques, techniqueId, sequence, at, Now);
        if (refusal != CastRefusal.None)
        {
            RefuseCast(owner, techniqueId, refusal);
            // The owner believed it had the energy: it is told what the server knows.
            if (refusal == CastRefusal.NoEnergy) CorrectStats(owner, fighter);
            return;
        }
        m.Relay(OnSyncTechnique.Name);
    }

    /// <summary>
    /// The attribute technique (the HUD's Z button): relayed once its cooldown has passed since the last, less
    /// the jitter two messages may bunch by.
    /// </summary>
    private void AttributeTechnique(GamePlayer owner, RoomFighter fighter, NetMessage m)
    {
        if (!owner.Relays.TryTake(Now) || m.Get<string>(0).Length > 4096) return;
        if (!fighter.Alive || Now - fighter.Techniques.LastAttributeTechniqueAt < TechniqueLedger.AttributeTechniqueCooldown - MovementRules.JitterAllowance)
        {
            RefuseClaim(owner, ClaimRule.TechniqueCast, "the attribute technique is still cooling down");
            return;
        }
        fighter.Techniques.LastAttributeTechniqueAt = Now;
        m.Relay(OnActiveAttributeTechnique.Name);
    }

    /// <summary>The server's energy bound and health of the fighter, sent to its owner; stamina is not kept here.</summary>
    private void CorrectStats(GamePlayer owner, RoomFighter fighter)
    {
        if (_net.GetView(fighter.ViewId) is not { } view) return;
        Send(view, StatMessages.ClientSyncStats, NetTarget.One(owner.NetworkId), fighter.Techniques.EnergyAt(Now), fighter.Health, float.NaN);
    }

    private void RefuseCast(GamePlayer owner, int techniqueId, CastRefusal refusal)
    {
        RefusedCasts++;
        RefuseClaim(owner, ClaimRule.TechniqueCast, $"technique {techniqueId}: {refusal}");
    }

    /// <summary>A victim's technique hit report: decided like a melee hit, and only when the attacker cast lately.</summary>
    private void ReportTechniqueHit(GameRoom room, GamePlayer victim, NetMessage m)
    {
        int attackerId = m.Get<int>(0);
        // The cast must exist, be still about and reach the victim where the server last saw it.
        if (room.Member(attackerId)?.Fighter is not { } attacker || victim.Fighter is not { } target || !attacker.Techniques.MayHit(Now, target.Position))
        {
            RefusedHits++;
            RefuseClaim(victim, ClaimRule.TechniqueHit, $"a technique hit of player {attackerId}, who has no cast alive that reaches");
            return;
        }
        ReportHit(room, victim, attackerId, m.Get<bool>(1), m.Get<Vector2>(2), technique: true);
    }

    /// <summary>
    /// The hunt kind's "ServerTechnique": the server runs the skill. It answers "Client_ExecuteSkill" after
    /// paying the cost from its energy bound, else "Client_SkillExecutionFailed", and tells the fighter's
    /// copies the cast was released.
    /// </summary>
    private void ServerSkill(GamePlayer owner, RoomFighter fighter, ServerView view, NetMessage m)
    {
        if (!owner.Relays.TryTake(Now)) return;
        int techniqueId = m.Get<int>(0);
        var at = m.Get<Vector2>(1);
        var ledger = fighter.Techniques;
        if (owner.Room?.GameSettings != HuntSettingsId)
        {
            // Only the hunt kind runs skills on the server; elsewhere the owner's own cast is relayed.
            RefusedCasts++;
            Log.Write($"Game server: refused a server skill of {owner}: the room does not run the hunt kind.");
            Send(view, SpawnedObjectMessages.Client_SkillExecutionFailed, NetTarget.One(owner.NetworkId), techniqueId);
            return;
        }
        var character = owner.Record?.Character(fighter.CharacterId);
        var refusal = ledger.TryCast(fighter, character, Techniques, techniqueId, ledger.LastSequence + 1, at, Now);
        var one = NetTarget.One(owner.NetworkId);
        if (refusal != CastRefusal.None)
        {
            RefuseCast(owner, techniqueId, refusal);
            Send(view, SpawnedObjectMessages.Client_SkillExecutionFailed, one, techniqueId);
            Send(view, SpawnedObjectMessages.Client_SyncResources, one, ledger.EnergyAt(Now), 100f);
            return;
        }
        Send(view, SpawnedObjectMessages.Client_ExecuteSkill, one, techniqueId);
        SpawnServerTechnique(owner, fighter, techniqueId, m);
        Send(view, SpawnedObjectMessages.Client_SyncResources, one, ledger.Energy, 100f);
        Send(view, ServerTechniqueReleased, NetTarget.All, true);
    }
}
