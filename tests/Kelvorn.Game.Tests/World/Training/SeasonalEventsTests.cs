/*
 * Checks that seasonal objects and snow depend on both the running seasons and the map. Scene
 * builds a host with a map of the given hash and installs SeasonalEvents; the test then starts the
 * seasons, counts the results and ends them.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The seasons' dressing shows only for a running season, and only on its maps.</summary>
public sealed class SeasonalEventsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (EngineHost host, SeasonalEvents events) Scene(string map)
    {
        var host = new EngineHost();
        // The hash is set before the events are installed and stepped, so the map is known when
        // they look for it.
        new SceneObject("Map").AddComponent<MapController>().hash = map;
        var events = SeasonalEvents.Install(new SceneObject("Gameplay"));
        host.StepFrames(2, 0.02f);
        return (host, events);
    }

    [Theory]
    [InlineData("lobby", new string[0], 0, false)]
    [InlineData("lobby", new[] { "halloween" }, 3, false)]
    [InlineData("arena", new[] { "halloween", "christmas" }, 0, false)]
    [InlineData("lobby", new[] { "christmas" }, 0, false)]
    [InlineData("Christmas_Lobby", new[] { "christmas" }, 0, true)]
    [InlineData("Christmas_Lobby", new[] { "halloween" }, 0, false)]
    public void ObjectsAndSnowAppearForARunningSeasonOnItsMapOnly(string map, string[] seasons, int pumpkins, bool snow)
    {
        var (host, events) = Scene(map);
        using (host)
        {
            // The handler is there before any season runs; only its objects are missing.
            Assert.Empty(host.Scenes.FindAllActive<HalloweenEventHandler>()[0].instantiateObjects);
            events.SetSeasons(seasons);
            // Told twice, the objects are still one set.
            events.SetSeasons(seasons);
            host.Step(0.02f);
            var halloween = host.Scenes.FindAllActive<HalloweenEventHandler>()[0];
            Assert.Equal(pumpkins, halloween.instantiateObjects.Count);
            // Each pumpkin is built of four parts, so three pumpkins mean 12 renderers.
            Assert.Equal(pumpkins, host.Scenes.FindAllActive<Kelvorn.Engine.Rendering.SpriteRenderer>().Count(r => r.SceneObject.Name == "Pumpkin Part") / 4);
            var christmas = host.Scenes.FindAllActive<ChristmasEventHandler>()[0];
            Assert.Equal(snow, christmas.Snow != null);
            Assert.Equal(snow ? 1 : 0, host.Scenes.FindAllActive<Kelvorn.Engine.Particles.ParticleSystem>().Count);
            // The season over: the objects go.
            events.SetSeasons(Array.Empty<string>());
            host.Step(0.02f);
            // An empty season list must clear the same handler that filled up earlier.
            Assert.Empty(halloween.instantiateObjects);
        }
    }
}
