/*
 * Builds a generated map in a gameplay scene and checks that its decoration hangs from the player
 * camera's root object, so that it moves with the camera, and that it is still destroyed together
 * with the map.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.Tests.Match;

public class MapDecorationTests
{
    [Fact]
    public void A_maps_decorations_travel_with_the_camera_and_go_with_the_map()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var scene = GameplayScene.Build();
        var map = GeneratedMaps.BuildMap("maps/royale/map")!;
        var controller = map.GetComponent<MapController>()!;
        host.Step(1f / 60);

        var sun = Assert.Single(controller.Decorations);
        var camera = scene.playerCamera!.Transform.Root;
        Assert.Same(camera, sun.Transform.Parent);
        Assert.Equal(MapController.DecorationOffset, sun.Transform.LocalPosition);
        var before = sun.Transform.Position;
        camera.Position += new Vector2(12, -3);
        Assert.Equal(before + new Vector2(12, -3), sun.Transform.Position);

        // The decoration's parent is the camera's root, so destroying the map does not remove it
        // by way of that parent. Two frames are stepped to let the cleanup happen.
        SceneObject.Destroy(map);
        host.StepFrames(2);
        Assert.True(sun.IsDestroyed);
        // A map without decorations places none.
        var arena = GeneratedMaps.BuildMap("maps/arena/map")!;
        host.Step(1f / 60);
        Assert.Empty(arena.GetComponent<MapController>()!.Decorations);
    }
}
