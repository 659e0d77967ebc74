using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Game.Net;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Game.Match;

/// <summary>
/// The battle royale's storm on this client: the room's messages prepare and start it, the shared
/// timeline moves the clear circle, and a darkened overlay with a hole shows it. The damage is the
/// server's; this side only draws.
/// </summary>
public class BattleRoyaleController : Behaviour
{
    /// <summary>Hole radius of the overlay picture, as a share of its half width.</summary>
    private const float HoleShare = 1f / 12f;

    private Room? _room;
    private SpriteRenderer? _overlay;

    public StormTimeline? Storm { get; private set; }

    public StormTimeline.Settings? Settings { get; set; }

    public void PrepareStorm(Vector2 target)
    {
        Storm ??= new StormTimeline(Settings);
        Storm.Prepare(target);
    }

    public void InitializeStorm() => Storm?.Start();

    protected override void Awake() => Bind();

    protected override void Update()
    {
        Bind();
        if (Storm == null) return;
        Storm.Step(Host.Time.DeltaTime);
        Draw(Storm);
    }

    private void Draw(StormTimeline storm)
    {
        if (storm.Alpha <= 0) return;
        _overlay ??= MakeOverlay();
        _overlay.Color = new Color(0.16f, 0.05f, 0.25f, storm.Alpha);
        var size = _overlay.Sprite!.WorldSize;
        float scale = storm.Radius / (size.X / 2 * HoleShare);
        _overlay.Transform.Position = storm.MaskPosition;
        _overlay.Transform.LocalScale = new Vector2(scale);
    }

    private SpriteRenderer MakeOverlay()
    {
        var o = new SceneObject("Storm");
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = MapArt.Hole("storm", 512, HoleShare);
        r.SortingLayerName = GeneratedMaps.StormSortingLayer;
        return r;
    }

    private void Bind()
    {
        var room = Host.Scenes.FindFirstActive<Room>();
        if (room == _room) return;
        Unbind();
        _room = room;
        if (room == null) return;
        room.StormPrepared += PrepareStorm;
        room.StormStarted += InitializeStorm;
        foreach (var target in room.StormTargets) PrepareStorm(target);
        if (room.StormRunning) InitializeStorm();
    }

    private void Unbind()
    {
        if (_room == null) return;
        _room.StormPrepared -= PrepareStorm;
        _room.StormStarted -= InitializeStorm;
        _room = null;
    }

    protected override void OnDestroy() => Unbind();
}
