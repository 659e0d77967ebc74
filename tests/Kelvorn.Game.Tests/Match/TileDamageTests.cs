using System.Numerics;
using Kelvorn.Engine.Tiles;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

public class TileDamageTests
{
    [Theory]
    [InlineData(0, new int[0], new int[0])]
    [InlineData(1, new[] { 1 }, new[] { 0 })]
    [InlineData(2, new[] { 1, 2 }, new[] { 0, -1 })]      // even: the lower half reaches a row further
    [InlineData(3, new[] { 1, 3, 1 }, new[] { 0, -1, 0 })]
    [InlineData(4, new[] { 1, 3, 4, 2 }, new[] { 0, -1, -2, -1 })]
    [InlineData(5, new[] { 1, 3, 5, 3, 1 }, new[] { 0, -1, -2, -1, 0 })]
    public void An_impact_covers_a_diamond_column_by_column(int diameter, int[] perColumn, int[] lowest)
    {
        var cells = new List<TileCell>();
        MapController.ImpactCells(new TileCell(10, -3, 0), diameter, cells);
        var columns = cells.GroupBy(c => c.x).OrderBy(g => g.Key).ToList();
        Assert.Equal(perColumn, columns.Select(g => g.Count()).ToArray());
        Assert.Equal(lowest, columns.Select(g => g.Min(c => c.y) + 3).ToArray());
        if (diameter > 0) Assert.Equal(10 - diameter / 2, columns[0].Key);
        // Column order, each column bottom to top, and every cell once.
        Assert.Equal(cells.OrderBy(c => c.x).ThenBy(c => c.y), cells);
        Assert.Equal(cells.Count, cells.Distinct().Count());
    }

    [Fact]
    public void The_server_wears_blocks_down_every_client_shows_it_and_a_late_joiner_gets_the_buffered_state()
    {
        using var game = new LiveGame(_ => new GameServerOptions { LobbyMap = 3 }, realFighters: true, seed: c => LiveGameBlows.StartWithTechniques(c, 1, 3));
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        var b = LobbyZoneSceneTests.EnterZone(game, "Birch");
        var mapA = a.Host.Scenes.FindFirstActive<MapController>()!;
        var mapB = b.Host.Scenes.FindFirstActive<MapController>()!;
        Assert.Equal("arena", mapA.Hash);
        var centre = new CellPosition(20, 1); // all three cells of its diamond hold blocks
        var hit = mapA.destroyTile!.GetCellCenterWorld(centre);
        int before = mapB.destroyTile!.TileCount;

        // A blast of the tile-breaking technique (diameter 2) reports the three cells of its diamond that hold
        // blocks; the client removes nothing itself. The server takes tiles only from a cast that breaks them.
        game.CastTechnique(a, 3);
        mapA.OnDamage(true, 2, hit);
        Assert.Equal(3, mapA.LastImpact.Count);
        Assert.True(game.RunUntil(() => mapB.destroyTile.GetTile(centre)?.Name == "arena/cracked"), "the damage did not reach the other client");
        Assert.Equal(before, mapB.destroyTile.TileCount);

        // Blasts without circular damage report nothing.
        mapA.OnDamage(false, 2, hit);
        Assert.Empty(mapA.LastImpact);

        // Two more blasts (the server's tile life is 3) destroy the diamond's cells on both clients.
        for (int k = 0; k < GameRoom.TileLife - 1; k++)
        {
            game.RunFor(0.3);
            game.CastTechnique(a, 3);
            mapA.OnDamage(true, 2, hit);
        }
        Assert.True(game.RunUntil(() => !mapB.destroyTile.HasTile(centre) && !mapA.destroyTile.HasTile(centre)));
        Assert.True(game.RunUntil(() => mapB.destroyTile.TileCount == before - 3));

        // A late joiner's map starts with those cells gone and the others whole.
        var c = LobbyZoneSceneTests.EnterZone(game, "Cedar");
        var mapC = c.Host.Scenes.FindFirstActive<MapController>()!;
        Assert.True(game.RunUntil(() => mapC.destroyTile!.TileCount == before - 3), "the late joiner did not get the destroyed tiles");
        Assert.False(mapC.destroyTile!.HasTile(centre));
        Assert.Equal("arena/brick", mapC.destroyTile.GetTile(new CellPosition(23, 1))!.Name);
    }

    [Fact]
    public void A_destroyed_tile_rebuilds_the_ground_boxes_of_its_band_only_and_a_damaged_one_none()
    {
        using var host = new Kelvorn.Engine.EngineHost(new Kelvorn.Engine.EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        Kelvorn.Game.Fighter.FighterLayers.Configure(Kelvorn.Engine.Physics.PhysicsWorld.Of(host).Layers);
        var controller = GeneratedMaps.BuildMap("maps/royale/map")!.GetComponent<MapController>()!;
        host.Step(0.02f);
        var bands = controller.destroyTile!.SceneObject.GetComponents<Kelvorn.Engine.Physics.TileMapCollider2D>();
        Assert.True(bands.Length > 10, "the island's ground is cut in bands");
        List<string> Boxes() => bands.Select(b => string.Join(";", b.Boxes)).ToList();
        var before = Boxes();

        int top = GeneratedMaps.RoyaleSurface(3);
        controller.SyncTileDamage(3, top - 1, 0, 1);
        host.Step(0.02f);
        Assert.Equal(before, Boxes());

        controller.DestroyTileByRPC(new Vector3(3, top - 3, 0));
        host.Step(0.02f);
        var after = Boxes();
        Assert.Single(Enumerable.Range(0, bands.Length), i => before[i] != after[i]);
    }
}
