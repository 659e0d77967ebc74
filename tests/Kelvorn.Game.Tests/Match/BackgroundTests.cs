/*
 * Checks that a background layer follows the camera by its multiplier, freezes while updates are
 * off and catches up after the next spawn. One host steps the frames by hand, so a layer's
 * position is read only after a frame has run.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The parallax background following the camera, and standing still while the player is down.</summary>
public sealed class BackgroundTests
{
    [Fact]
    public void The_layers_stop_on_the_players_defeat_and_follow_again_after_the_next_spawn()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>();
        var background = new SceneObject("background").AddComponent<BackgroundConfiguration>();
        var layer = new MapBackgroundLayer { sprite = MapArt.Sky("test/sky", Color.White, Color.Black, 16), multiplier = new Vector2(0.5f, 0.5f) };
        background.Configure(new MapBackground { layers = [layer] }, Vector2.Zero);
        var strip = background.Transform.GetChild(0);
        // Moves the camera, runs one frame so the background can react, then reads the strip's
        // position.
        float LayerX(float cameraX)
        {
            camera.Transform.Position = new Vector2(cameraX, 0);
            host.Step(1f / 60);
            return strip.Position.X;
        }

        background.ConfigureOnSpawn(); // the first spawn after set-up
        Assert.Equal(2f, LayerX(4), 3); // half the camera's way
        background.EnableUpdate(false); // the player is down
        Assert.Equal(2f, LayerX(10), 3);
        // Spawning turns updates on again. The layer lands at 10 * 0.5 = 5, so the time spent
        // frozen leaves no lasting offset.
        background.ConfigureOnSpawn();
        Assert.Equal(5f, LayerX(10), 3);
    }
}
