/*
 * Draws a beam whose head position comes from the server. OnConfigured paints base and head and
 * sets up the lines between them. TrailTechniqueNetworkSync then takes each streamed position in
 * ApplyState, which only sets a direction and a remaining distance, and Step moves the head along
 * them every LateUpdate. After each move Step calls UpdateLineRenderer, so the lines reach the new
 * head position.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Techniques;

/// <summary>A server-spawned beam: base at the caster, the head the server streams, and lines between them.</summary>
public class TrailNetworkTechnique : NetworkTechnique
{
    public readonly List<LineRenderer> lineRenderers = new();
    public ShapeRendererController? baseController, headController;
    /// <summary>
    /// Added to the head end of the lines only; the base end is set without it.
    /// </summary>
    private Vector2 _offset;

    public TrailTechniqueShape? Trail => techniqueShape as TrailTechniqueShape;

    protected override void OnConfigured(Vector2 moveDirection)
    {
        var trail = Trail;
        if (trail == null) return;
        var s = trail.settings;
        _offset = s.lineRenderer.offset;
        Paint(baseController, s.baseRenderer);
        Paint(headController, s.headRenderer);
        var texture = TechniqueArt.Current.Sprite(s.lineRenderer.texture);
        // A sprite 24 high gives 0.4, the same width as the fallback for a missing texture.
        float width = texture != null ? texture.Rect.Height / 60f : 0.4f;
        var db = TechniqueSettings.Of(Host)?.colorDatabase;
        // Only the first colour counts; an empty list, missing settings or an unknown colour all
        // give white.
        var colour = colors.Count > 0 ? db?.GetColor(colors[0])?.BaseColor ?? Color.White : Color.White;
        foreach (var l in lineRenderers)
        {
            l.StartWidth = l.EndWidth = width;
            l.SortingOrder = s.lineRenderer.sortingOrder;
            l.Color = colour;
            l.PositionCount = 2;
            l.SetPosition(0, baseController?.Transform.Position ?? Transform.Position);
        }
        // Needs the PositionCount of 2 set above, since lines with fewer points are skipped. It
        // places the head end before any movement has happened.
        UpdateLineRenderer();
        // Only the first line gets changing textures. Keys without a sprite are left out, so there
        // can be fewer frames than keys.
        if (s.lineRenderer.textures.Count >= 2 && lineRenderers.Count > 0)
        {
            var frames = new List<Sprite>();
            foreach (var key in s.lineRenderer.textures) if (TechniqueArt.Current.Sprite(key) is { } sprite) frames.Add(sprite);
            SceneObject.AddComponent<LineRendererTextureSwap>().Configure(lineRenderers[0], lineRenderers[0].SharedMaterial, frames);
        }
    }

    /// <summary>Point 1 of every line follows the head; point 0 stays at the base.</summary>
    public void UpdateLineRenderer()
    {
        var head = headController?.Transform.Position ?? Transform.Position;
        foreach (var l in lineRenderers)
            if (l.PositionCount >= 2) l.SetPosition(1, head + _offset);
    }

    /// <summary>Hits shown so far.</summary>
    public int Hits { get; private set; }

    [NetMessage]
    public void OnHit(Vector2 hitPoint, NetMessageInfo info)
    {
        // The sound is requested at once, while effect and count wait for AfterDelay, so Hits can
        // lag behind the messages received.
        PlayAt(Trail?.soundSettings.hitClip, hitPoint);
        AfterDelay(info, () =>
        {
            DisposalEffect(TechniqueDisposalReason.MobCollider, hitPoint);
            Hits++;
        });
    }
}

/// <summary>
/// Moves a server-spawned beam's head toward the positions the server streams: the first state places it,
/// later ones glide at 4.6 units a second and close the last unit gradually; older states are dropped.
/// </summary>
public class TrailTechniqueNetworkSync : Behaviour, INetworkStreamed
{
    public float maxSpeed = 4.6f;
    public float arrivalDistance = 1;
    public float maxDistance = 10;
    public float arrivalSpeed;
    public Transform? headTransform;
    public Vector2 velocity;
    public float speed;
    public Vector2 target, offset, targetDir;
    public float targetDistance;
    public Vector2 currentVelocity, prevPosition;
    /// <summary>
    /// Negative infinity lets the first finite stamp through, whatever its value.
    /// </summary>
    public double serverLastTimestamp = double.NegativeInfinity;
    public double deltaTime;
    public bool firstState = true;
    private TrailNetworkTechnique? _beam;

    protected override void Awake()
    {
        // Computed once, so a later change to maxSpeed or arrivalDistance does not reach it. It
        // makes both speed rules in Step agree at arrivalDistance: 1 × 4.6 = 4.6.
        arrivalSpeed = maxSpeed / arrivalDistance;
        _beam = GetComponent<TrailNetworkTechnique>();
    }

    public void WriteState(StateWriter writer) { }

    public void ReadState(StateReader reader)
    {
        var p = reader.ReadVector3();
        ApplyState(new Vector2(p.X, p.Y), reader.Info.ServerTimestamp, TechniqueNet.ServerTime(Host));
    }

    /// <summary>One streamed head position with its server time stamp.</summary>
    public void ApplyState(Vector2 position, double stamp, double serverNow)
    {
        // A repeated stamp is dropped like an older one. A position that is not finite is rejected
        // before its stamp is stored, so it cannot block a valid state that follows.
        if (stamp <= serverLastTimestamp || !float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        serverLastTimestamp = stamp;
        deltaTime = serverNow - stamp;
        target = position;
        var head = headTransform ?? Transform;
        if (firstState)
        {
            head.Position = position;
            firstState = false;
            // Zero means arrived and keeps Step from moving the head.
            targetDistance = 0;
            return;
        }
        offset = position - head.Position;
        targetDistance = offset.Length();
        // The zero check avoids dividing by zero, which would put NaN into the head's position.
        targetDir = targetDistance > 0 ? offset / targetDistance : Vector2.Zero;
    }

    protected override void LateUpdate() => Step(Host.Time.DeltaTime);

    public void Step(float dt)
    {
        var head = headTransform ?? Transform;
        // The head's displacement since the last call, not divided by dt. It is taken before the
        // early return, so it falls to zero once the head rests.
        currentVelocity = head.Position - prevPosition;
        prevPosition = head.Position;
        if (targetDistance == 0) return;
        // With 3 units left and dt 0.1 the head moves 0.46 at full speed. With 0.5 left the speed
        // is 2.3, so it moves 0.23 and leaves 0.27.
        speed = targetDistance > arrivalDistance ? maxSpeed : targetDistance * arrivalSpeed;
        velocity = targetDir * speed;
        head.Position += velocity * dt;
        // The remaining distance is counted down, not measured again, so it must shrink by exactly
        // the length just moved.
        targetDistance -= speed * dt;
        _beam?.UpdateLineRenderer();
    }
}
