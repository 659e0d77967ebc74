using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Tiles;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The game server's spawn points stand clear of each map's tiles, with ground below to land on.</summary>
public class MapSpawnTests
{
    private static readonly GameServerOptions Defaults = new();

    public static TheoryData<string, string> Spawns() => new()
    {
        { "maps/lobby/map", nameof(GameServerOptions.LobbySpawn) },
        { "maps/lobby/map", nameof(GameServerOptions.RoomSpawn) }, // the open maps a room is made on draw the lobby's ground
        { "maps/arena/map", nameof(GameServerOptions.RoomSpawn) },
        { "maps/arena/map", nameof(GameServerOptions.RankedSpawn) },
        { "maps/royale/map", nameof(GameServerOptions.RoomSpawn) },
    };

    [Theory]
    [MemberData(nameof(Spawns))]
    public void A_fighter_appears_in_the_open_above_ground(string mapKey, string option)
    {
        var spawn = (Vector2)typeof(GameServerOptions).GetProperty(option)!.GetValue(Defaults)!;
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var map = GeneratedMaps.BuildMap(mapKey)!;
        host.Step(1f / 60);
        var layers = map.GetComponentsInChildren<TileMap>();
        Assert.NotEmpty(layers);

        // The fighter's body, feet to head, is in no tile of any layer.
        for (float up = 0; up <= 1.4f; up += 0.1f)
            Assert.DoesNotContain(layers, l => l.HasTile(l.WorldToCell(spawn + new Vector2(0, up))));
        // Something to land on within a few units below.
        bool ground = false;
        for (float down = 0.1f; down <= 6 && !ground; down += 0.1f)
            ground = layers.Any(l => l.HasTile(l.WorldToCell(spawn - new Vector2(0, down))));
        Assert.True(ground, $"nothing below {spawn} on {mapKey}");
    }
}
