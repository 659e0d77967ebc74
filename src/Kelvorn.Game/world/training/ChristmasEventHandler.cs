/*
 * Builds a snow emitter in code when the current map is the Christmas lobby and the Christmas
 * event is running. Start calls Configure, which can be called again later if those conditions
 * were not met the first time.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Particles;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Training;

/// <summary>Snow on the Christmas lobby while the season runs: falling flakes parented to the camera so they follow the view.</summary>
public class ChristmasEventHandler : Behaviour
{
    public const string ChristmasLobby = "Christmas_Lobby";

    public Vector2 particleOffset = new(0, 4);
    public ParticleSystem? Snow { get; private set; }

    protected override void Start() => Configure();

    public void Configure()
    {
        // Repeated calls do not stack emitters, but a destroyed one is replaced.
        if (Snow != null && !Snow.IsDestroyed) return;
        if (SeasonalEvents.MapHash(Host) != ChristmasLobby) return;
        if (SeasonalEvents.Of(Host) is not { } events || !events.IsRunning(SeasonalEvents.Christmas)) return;
        var camera = Host.Scenes.FindFirstActive<PlayerCamera>();
        var o = new SceneObject("Snow");
        // Without a camera the emitter stays unparented, and the offset then places it in the
        // world.
        if (camera != null) o.Transform.SetParent(camera.Transform, false);
        o.Transform.LocalPosition = particleOffset;
        var snow = o.AddComponent<ParticleSystem>();
        snow.Sprite = Kelvorn.Game.Fighter.Offline.TutorialScene.White;
        snow.StartColor = new Color(1, 1, 1, 0.85f);
        snow.StartSize = new FloatRange(0.05f, 0.12f);
        snow.StartSpeed = new FloatRange(0.6f, 1.2f);
        snow.StartLifetime = 8;
        snow.Direction = 270;
        snow.SpreadAngle = 25;
        snow.EmitRadius = 9;
        // At 40 flakes a second, each living 8 seconds, about 320 are in the air once the snow has
        // settled in.
        snow.RateOverTime = 40;
        // Flakes already released keep their own path when the camera moves; only the emitter
        // travels with it.
        snow.SimulationSpace = SimulationSpace.World;
        snow.SortingOrder = 200;
        snow.Play();
        Snow = snow;
    }
}
