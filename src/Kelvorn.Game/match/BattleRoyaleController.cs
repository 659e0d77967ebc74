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

    private readonly RoomLink _link;
    private SpriteRenderer? _overlay;

    public BattleRoyaleController() => _link = new RoomLink(Attach, Detach);

    public StormTimeline? Storm { get; private set; }

    public StormTimeline.Settings? Settings { get; set; }

    /// <summary>Where the drop vehicle comes from and where it lets the player off, over the island.</summary>
    public Vector2 vehicleStart = new(24, 5), vehicleTarget = new(4, 5);

    /// <summary>Seconds between the server's drop message and the vehicle's start.</summary>
    public const float DropDelay = 1f;

    private BattleRoyaleVehicle? _vehicle;
    private bool _dropping;

    public BattleRoyaleVehicle? Vehicle => _vehicle is { IsDestroyed: false } ? _vehicle : null;

    public Vector2 VehiclePosition => Vehicle?.Position ?? vehicleTarget;

    /// <summary>The drop: a second later the vehicle crosses in with the camera on it, and the player spawns where it stops.</summary>
    public void OnDrop()
    {
        if (_dropping) return;
        _dropping = true;
        StartRoutine(Later());
    }

    private System.Collections.IEnumerator Later()
    {
        yield return Kelvorn.Engine.Timing.Wait.Seconds(DropDelay);
        RequestVehicle(vehicleStart, vehicleTarget, () =>
        {
            var registry = SceneObject.GetComponent<GameplayComponents>() ?? Host.Scenes.FindFirstActive<GameplayComponents>();
            registry?.playerCamera?.GoodByeCamera("V");
            var manager = registry?.GameplayManager ?? GameplayManager.Instance;
            if (manager != null)
            {
                var at = VehiclePosition;
                manager.SpawSettings = new Kelvorn.Protocol.Records.RespawSettings(at.X, at.Y);
                manager.RequestRespaw("vehicle");
            }
            _dropping = false;
        });
        var camera = (SceneObject.GetComponent<GameplayComponents>() ?? Host.Scenes.FindFirstActive<GameplayComponents>())?.playerCamera;
        if (_vehicle != null) camera?.OwnerIt(_vehicle.Transform, adjust: false);
    }

    public void RequestVehicle(Vector2 start, Vector2 target, Action? onArrive)
    {
        if (Vehicle is { } old) SceneObject.Destroy(old.SceneObject);
        var vehicle = BattleRoyaleVehicle.Build();
        _vehicle = vehicle;
        vehicle.Configure(start, target, () =>
        {
            onArrive?.Invoke();
            if (!vehicle.IsDestroyed) SceneObject.Destroy(vehicle.SceneObject);
        });
        vehicle.Play();
    }

    /// <summary>The storm's timer and the alive count, made with the storm.</summary>
    public BattleRoyaleHUD? Hud { get; private set; }

    public void PrepareStorm(Vector2 target)
    {
        Storm ??= new StormTimeline(Settings);
        Storm.Prepare(target);
        EnsureHud(Storm);
        // The overlay's picture is large: painted now, while the storm is still far off, not on the frame it first shows.
        _overlay ??= MakeOverlay();
    }

    public void InitializeStorm() => Storm?.Start();

    /// <summary>Whether a point lies outside the storm's clear circle (false with no storm); the server deals the damage.</summary>
    public bool IsOutsideCircle(Vector3 position) =>
        Storm is { Prepared: true } storm
        && MathF.Sqrt((position.X - storm.MaskPosition.X) * (position.X - storm.MaskPosition.X) + (position.Y - storm.MaskPosition.Y) * (position.Y - storm.MaskPosition.Y) + position.Z * position.Z) > storm.Radius;

    /// <summary>A storm under way when the player joined: its circle goes to where the server's is.</summary>
    public void CatchUp(float seconds) => Storm?.FastForward(seconds);

    protected override void Awake() => _link.Refresh(Host);

    protected override void Update()
    {
        _link.Refresh(Host);
        if (Storm == null) return;
        Storm.Step(Host.Time.DeltaTime);
        Draw(Storm);
    }

    private void Draw(StormTimeline storm)
    {
        if (storm.Alpha <= 0) return;
        _overlay ??= MakeOverlay();
        var picture = _overlay.Sprite!;
        var size = picture.WorldSize;
        float scale = storm.Radius / (size.X / 2 * HoleShare);
        _overlay.Transform.Position = storm.MaskPosition;
        _overlay.Transform.LocalScale = new Vector2(scale);
        // Seen from inside the clear circle the overlay is all hole: it is not sent, rather than blended over
        // the whole screen for nothing. The rim takes two texels of the picture and the camera a unit of
        // movement before the next frame is drawn.
        float texel = size.X * scale / picture.Rect.Width;
        bool unseen = Camera.Main is { } camera && WithinCircle(camera.ViewBounds, storm.MaskPosition, storm.Radius - 2 * texel - 1f);
        _overlay.Color = unseen ? Color.Clear : new Color(0.16f, 0.05f, 0.25f, storm.Alpha);
    }

    /// <summary>Whether the whole rectangle lies within the circle.</summary>
    private static bool WithinCircle((Vector2 Min, Vector2 Size) view, Vector2 centre, float radius)
    {
        if (radius <= 0) return false;
        var far = Vector2.Max(Vector2.Abs(view.Min - centre), Vector2.Abs(view.Min + view.Size - centre));
        return far.LengthSquared() <= radius * radius;
    }

    private void EnsureHud(StormTimeline storm)
    {
        if (Hud is { IsDestroyed: false })
        {
            Hud.Follow(storm);
            return;
        }
        var registry = SceneObject.GetComponent<GameplayComponents>() ?? Host.Scenes.FindFirstActive<GameplayComponents>();
        if (registry?.GameplayAnnouncer?.hudRoot is not { } hud) return;
        Hud = BattleRoyaleHUD.Build(hud);
        Hud.Follow(storm);
    }

    private SpriteRenderer MakeOverlay()
    {
        var o = new SceneObject("Storm");
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = MapArt.Hole("storm", 512, HoleShare);
        r.Color = Color.Clear;
        r.SortingLayerName = GeneratedMaps.StormSortingLayer;
        return r;
    }

    private void Attach(Room room)
    {
        room.StormPrepared += PrepareStorm;
        room.StormStarted += InitializeStorm;
        room.BattleRoyaleDrop += OnDrop;
        room.StormCaughtUp += CatchUp;
        foreach (var target in room.StormTargets) PrepareStorm(target);
        if (room.StormRunning) InitializeStorm();
        // Heard before this part linked to the room: the time since then counts too.
        if (room.StormElapsed is { } late) CatchUp(late.Seconds + (float)(Host.Time.TimeSinceStart - late.At));
        if (room.DropRequested) OnDrop();
    }

    private void Detach(Room room)
    {
        room.StormPrepared -= PrepareStorm;
        room.StormStarted -= InitializeStorm;
        room.BattleRoyaleDrop -= OnDrop;
        room.StormCaughtUp -= CatchUp;
    }

    protected override void OnDestroy() => _link.Release();
}
