using System.Numerics;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

/// <summary>A technique object the server runs for the hunt kind: where it is, where it goes, what it has hit.</summary>
public sealed class ServerTechniqueObject
{
    public required ServerView View { get; init; }
    public required GameRoom Room { get; init; }
    public required GamePlayer Owner { get; init; }
    public required ServerTechniqueKind Kind { get; init; }
    public required int TechniqueId { get; init; }
    public required Vector2 Origin { get; init; }
    public required Vector2 Velocity { get; set; }
    public required double EndsAt { get; init; }

    /// <summary>A ping-pong ball has turned back toward its caster.</summary>
    public bool Returned { get; set; }

    /// <summary>The ball's place, or the beam's head.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Set once the object has ended; it goes a moment later, so that its end is seen first.</summary>
    public bool Ended { get; set; }

    /// <summary>When the beam last hurt each mob it touches.</summary>
    public Dictionary<int, double> LastHit { get; } = new();

    /// <summary>Moves a ball one step: straight on, but a ping-pong ball turns back halfway and a rising one climbs as it goes.</summary>
    public void Fly(double now, float dt)
    {
        if (Kind == ServerTechniqueKind.PingPong && !Returned && now >= EndsAt - GameServer.BallLifetime / 2)
        {
            Returned = true;
            Velocity = -Velocity;
        }
        var climb = Kind == ServerTechniqueKind.Rising ? new Vector2(0, GameServer.RisingClimb / (float)GameServer.BallLifetime) : Vector2.Zero;
        Position += (Velocity + climb) * dt;
    }
}

// The hunt kind's techniques: the server spawns the object of a skill it ran, moves it, decides what it
// touches and ends it; the clients only draw it.
public sealed partial class GameServer
{
    /// <summary>Units a second of a ball and of a beam's head; the farthest a beam reaches; how long each lasts.</summary>
    public const float BallSpeed = 7f, BeamSpeed = 9f, BeamLength = 7f;
    public const double BallLifetime = 1.6, BeamLifetime = 1.4;

    /// <summary>How far a rising ball climbs over its flight.</summary>
    public const float RisingClimb = 1f;

    /// <summary>How near a ball or a beam's head must come to a mob to touch it; how often a beam hurts the same mob.</summary>
    public const float TechniqueTouch = 0.7f;
    public const double BeamHitInterval = 0.3;

    /// <summary>Seconds an ended technique stays for its end effect to be shown.</summary>
    public const double TechniqueRemoveDelay = 0.3;

    /// <summary>Why an object ended, as "Disposed" tells it: its time ran out, or it touched a mob.</summary>
    private const int DisposedAtEnd = 0, DisposedOnMob = 1;

    private readonly List<ServerTechniqueObject> _serverTechniques = new();

    public IReadOnlyList<ServerTechniqueObject> ServerTechniques => _serverTechniques;

    private static string TemplateOf(ServerTechniqueKind kind) => kind switch
    {
        ServerTechniqueKind.Trail => GameWire.TrailTechniqueTemplate,
        ServerTechniqueKind.PingPong => GameWire.PingPongTechniqueTemplate,
        ServerTechniqueKind.Rising => GameWire.RisingTechniqueTemplate,
        _ => GameWire.EnergyBallTechniqueTemplate,
    };

    /// <summary>
    /// The object of a skill the server just ran, from the cast the owner sent: its look (shape, colours,
    /// version) as given when they are sane, its place and way as the server holds them.
    /// </summary>
    private void SpawnServerTechnique(GamePlayer owner, RoomFighter fighter, int techniqueId, NetMessage m)
    {
        if (owner.Room is not { } room || Techniques.Get(techniqueId) is not { } entry) return;
        var at = m.Get<Vector2>(1);
        var move = m.Get<Vector2>(2);
        int version = Math.Clamp(m.Get<int>(3), -1, 16);
        int direction = m.Get<int>(4) == -1 ? -1 : 1;
        float angle = m.Get<float>(5);
        if (!float.IsFinite(angle)) angle = 0;
        angle = Math.Clamp(angle, -180, 180);
        string colourText = m.Get<string>(6);
        var colours = colourText.Length <= 256 && WireJson.TryDeserialize<List<int>>(colourText, out var c, out _) && c is { Count: <= 16 } ? c : new List<int>();
        int shape = m.Get<int>(7);
        if (entry.Shapes is { Length: > 0 } shapes && !shapes.Contains(shape)) shape = shapes[0];

        if (!GameRoom.IsSane(move) || move.LengthSquared() < 1e-6f) move = new Vector2(direction, 0);
        var way = Vector2.Normalize(move);
        bool beam = entry.Kind == ServerTechniqueKind.Trail;
        if (beam) way = new Vector2(direction, 0);
        var values = new object?[] { WireJson.Serialize(TechniqueRendererData.Create(shape, colours, version)), angle, direction, way };
        var view = _net.Instantiate(TemplateOf(entry.Kind), TemplateOf(entry.Kind), 0, at, values, Audience(room));
        _serverTechniques.Add(new ServerTechniqueObject
        {
            View = view,
            Room = room,
            Owner = owner,
            Kind = entry.Kind,
            TechniqueId = techniqueId,
            Origin = at,
            Position = at,
            Velocity = way * (beam ? BeamSpeed : BallSpeed),
            EndsAt = Now + (beam ? BeamLifetime : BallLifetime),
        });
        if (beam && _net.GetView(fighter.ViewId) is { } fv)
            Send(fv, SpawnedObjectMessages.Client_StartChanneling, NetTarget.One(owner.NetworkId), techniqueId, 0f, 0f, 0.1f, 0.1f);
    }

    /// <summary>
    /// The skill executor's asks: a channelled skill (a beam) ends early when its owner lets go; a skill is
    /// run only through the owner's cast, so a bare execution request is answered as failed.
    /// </summary>
    private void RegisterSkillHandlers(GamePlayer owner, ServerView view, Action<MessageDef, Action<NetMessage>> on)
    {
        on(SpawnedObjectMessages.Server_RequestCancelChanneling, _ =>
        {
            foreach (var t in _serverTechniques)
                if (t.Owner == owner && t.Kind == ServerTechniqueKind.Trail && !t.Ended) EndTechnique(t, DisposedAtEnd, t.Position);
        });
        on(SpawnedObjectMessages.Server_RequestSkillExecution, m =>
            Send(view, SpawnedObjectMessages.Client_SkillExecutionFailed, NetTarget.One(owner.NetworkId), m.Get<int>(0)));
    }

    private void StepServerTechniques(double now, float dt, bool stream)
    {
        for (int i = _serverTechniques.Count - 1; i >= 0; i--)
        {
            var t = _serverTechniques[i];
            if (t.View.IsDestroyed)
            {
                _serverTechniques.RemoveAt(i);
                continue;
            }
            if (t.Ended) continue;
            if (now >= t.EndsAt)
            {
                EndTechnique(t, DisposedAtEnd, t.Position);
                continue;
            }
            if (t.Kind == ServerTechniqueKind.Trail) StepBeam(t, now, dt);
            else
            {
                t.Fly(now, dt);
                TouchMobs(t, now);
            }
            if (stream && !t.Ended) StreamPosition(t.View, t.Position);
        }
    }

    /// <summary>A ball ends on the first mob it touches.</summary>
    private void TouchMobs(ServerTechniqueObject t, double now)
    {
        if (t.Room.Hunt?.MobNear(t.Position, TechniqueTouch) is not { } mob || t.Owner.Fighter is not { } caster) return;
        var at = mob.Position + HuntRules.MobCentre;
        HitMob(t.Room, mob, t.Owner, HitRules.Damage(true, caster.Level, false), at);
        EndTechnique(t, DisposedOnMob, at);
    }

    /// <summary>
    /// A beam's head runs out to its length, but stops on the first live mob in its way and hurts it now
    /// and then for as long as both last; when the mob falls the head runs on.
    /// </summary>
    private void StepBeam(ServerTechniqueObject t, double now, float dt)
    {
        var way = Vector2.Normalize(t.Velocity);
        float reach = MathF.Min(Vector2.Distance(t.Position, t.Origin) + t.Velocity.Length() * dt, BeamLength);
        HuntMob? blocker = null;
        float along = float.MaxValue;
        var mobs = t.Room.Hunt?.Mobs ?? [];
        for (int i = 0; i < mobs.Count; i++)
        {
            var mob = mobs[i];
            if (!mob.Alive) continue;
            var centre = mob.Position + HuntRules.MobCentre - t.Origin;
            float d = Vector2.Dot(centre, way);
            if (d < 0 || d > reach + TechniqueTouch || d >= along) continue;
            if (Vector2.Distance(centre, way * d) > TechniqueTouch) continue;
            blocker = mob;
            along = d;
        }
        if (blocker == null)
        {
            t.Position = t.Origin + way * reach;
            return;
        }
        t.Position = t.Origin + way * MathF.Max(0, MathF.Min(reach, along - 0.3f));
        if (t.LastHit.TryGetValue(blocker.Key, out double last) && now - last < BeamHitInterval) return;
        t.LastHit[blocker.Key] = now;
        var at = blocker.Position + HuntRules.MobCentre;
        Send(t.View, SpawnedObjectMessages.OnHit, NetTarget.All, at);
        if (t.Owner.Fighter is { } caster) HitMob(t.Room, blocker, t.Owner, HitRules.Damage(true, caster.Level, false), at);
    }

    private void EndTechnique(ServerTechniqueObject t, int reason, Vector2 at)
    {
        t.Ended = true;
        if (t.Kind != ServerTechniqueKind.Trail) Send(t.View, SpawnedObjectMessages.Disposed, NetTarget.All, reason, at);
        else if (t.Owner.Fighter is { } f && _net.GetView(f.ViewId) is { } fv)
            Send(fv, SpawnedObjectMessages.Client_StopChanneling, NetTarget.One(t.Owner.NetworkId), t.TechniqueId, false, f.Techniques.EnergyAt(Now), 100f);
        _laterDestroys.Add((t.View, Now + TechniqueRemoveDelay));
    }
}
