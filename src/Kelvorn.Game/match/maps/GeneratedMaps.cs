/*
 * Builds playable maps and their parallax backgrounds from code, looked up by string key. BuildMap
 * defines the sorting layers, then runs the key's builder, which fills tile layers, adds colliders
 * and ledges, and puts a MapController on the root. Background works apart from that and returns
 * only layer data. Terrain is laid out in cells, with surface heights taken from functions of the
 * column, and CellSize turns cells into world units. The arena and royale builders also tell their
 * controller which tile map can be destroyed and which tile shows damage.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Tiles;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Match.Maps;

/// <summary>
/// The maps' scene content and backgrounds, built by code under the keys the map settings name. A map
/// is a grid with a solid tile map (the ground, with its collider), one-way platforms, and a parallax
/// background of a sky and ridges.
/// </summary>
public static class GeneratedMaps
{
    /// <summary>
    /// World units per cell side, so 48 columns are 24 units. Tile art is made with TilePixels /
    /// CellSize pixels per unit, which keeps one sprite exactly one cell wide; ledge boxes and trap
    /// positions scale with it too.
    /// </summary>
    public const float CellSize = 0.5f;
    public const string GroundTag = "GroundDestroy";
    public const string MapSortingLayer = "Map";
    public const string BackgroundSortingLayer = "Background";
    public const string StormSortingLayer = "Storm";

    /// <summary>
    /// Holds builders rather than finished maps, so each successful BuildMap call makes a fresh
    /// object tree and damage to one does not carry over to the next.
    /// </summary>
    private static readonly Dictionary<string, Func<SceneObject>> Maps = new()
    {
        ["maps/lobby/map"] = LobbyZone,
        ["maps/arena/map"] = Arena,
        ["maps/royale/map"] = Royale,
        ["maps/hunt/map"] = HuntGrounds,
    };

    private static readonly Dictionary<string, Func<MapBackground>> Backgrounds = new()
    {
        ["maps/lobby/background"] = LobbyBackground,
        ["maps/arena/background"] = ArenaBackground,
        ["maps/royale/background"] = RoyaleBackground,
        ["maps/hunt/background"] = HuntBackground,
    };

    /// <summary>
    /// Answers from the table alone and builds nothing. It says nothing of backgrounds, which have
    /// keys and a table of their own.
    /// </summary>
    public static bool HasMap(string key) => Maps.ContainsKey(key);

    /// <summary>The map content of that key, or null when no map has it.</summary>
    public static SceneObject? BuildMap(string key)
    {
        // Has to run before the builder, because the builders assign these layers to their
        // renderers by name.
        EnsureSortingLayers();
        return Maps.TryGetValue(key, out var build) ? build() : null;
    }

    /// <summary>
    /// Makes a new MapBackground on each call and gives null for an unknown key.
    /// </summary>
    public static MapBackground? Background(string key) => Backgrounds.TryGetValue(key, out var build) ? build() : null;

    /// <summary>The key of the content every map falls back to.</summary>
    public const string FallbackMap = "maps/lobby/map";

    /// <summary>
    /// Can be called repeatedly: a layer that already exists keeps its order, and only missing ones
    /// are defined. The values put the background behind the map and the storm in front of it.
    /// </summary>
    public static void EnsureSortingLayers()
    {
        if (!SortingLayers.TryGetValue(BackgroundSortingLayer, out _)) SortingLayers.Define(BackgroundSortingLayer, -20);
        if (!SortingLayers.TryGetValue(MapSortingLayer, out _)) SortingLayers.Define(MapSortingLayer, 0);
        if (!SortingLayers.TryGetValue(StormSortingLayer, out _)) SortingLayers.Define(StormSortingLayer, 50);
    }

    // ---- the lobby zone: a long meadow with steps, a pond hollow and floating ledges ----

    private static SceneObject LobbyZone()
    {
        var root = new SceneObject("Map lobby");
        var (ground, tiles) = TileLayer(root, "Ground", FighterLayers.Ground, solid: true);
        var grass = MapArt.Tile("lobby/grass", new Color(0.45f, 0.3f, 0.2f), new Color(0.36f, 0.7f, 0.3f), 1, MapArt.TilePixels / CellSize);
        var dirt = MapArt.Tile("lobby/dirt", new Color(0.45f, 0.3f, 0.2f), null, 2, MapArt.TilePixels / CellSize);
        var stone = MapArt.Tile("lobby/stone", new Color(0.5f, 0.5f, 0.55f), null, 3, MapArt.TilePixels / CellSize);

        // Columns in cells: x from -48 to 47 (-24 to 24 units). The surface height per column, in cells.
        for (int x = -48; x < 48; x++)
        {
            // The surface height is the first empty row, so the top tile lies at top - 1. For a
            // height of 0, row -1 is grass, rows -4 to -2 are dirt and rows -8 to -5 are stone. In
            // the hollow, at -1, each band sits one row lower but the bottom stays at -8.
            int top = Surface(x);
            for (int y = -8; y < top; y++)
            {
                var tile = y == top - 1 ? grass : y < top - 4 ? stone : dirt;
                tiles.SetTile(new CellPosition(x, y), new Tile(tile.Name, tile));
            }
        }
        // Walls at both ends keep fighters on the map.
        for (int y = 0; y < 30; y++)
        {
            // Columns -49 and 48 lie just outside the ground loop. The ground beside them is 2
            // high and fills row 1, so walls that start at row 0 leave no opening at the foot.
            // Thirty rows make them 15 units tall.
            tiles.SetTile(new CellPosition(-49, y), new Tile(stone.Name, stone));
            tiles.SetTile(new CellPosition(48, y), new Tile(stone.Name, stone));
        }
        // Comes after the ground and the walls are set, so that both are in the map when the
        // colliders are made.
        TileChunkGrid.AddColliders(ground, tiles);

        // This layer only carries the look of the ledges; what fighters stand on is the box that
        // Ledge adds for each one.
        var (_, ledges) = TileLayer(root, "Ledges", FighterLayers.Branch, solid: false);
        var plank = MapArt.Tile("lobby/plank", new Color(0.6f, 0.42f, 0.25f), new Color(0.72f, 0.55f, 0.33f), 4, MapArt.TilePixels / CellSize);
        Ledge(root, ledges, plank, -18, 6, 8);
        Ledge(root, ledges, plank, 6, 7, 10);
        Ledge(root, ledges, plank, 24, 11, 6);
        root.AddComponent<MapController>().hash = "lobby";
        Kelvorn.Game.World.WorldContent.PlaceLobby(root);
        return root;
    }

    /// <summary>Surface height of a lobby column in cells: flat by the spawn, a step up to the east, a hollow to the west.</summary>
    public static int Surface(int column) => column switch
    {
        < -40 => 2,
        < -30 => -1,
        < 14 => 0,
        < 30 => 1,
        _ => 2,
    };

    /// <summary>
    /// Creates an empty tile layer under the root and returns it for the caller to fill. The solid
    /// flag only adds the ground tag and makes no collider: the caller adds that once the tiles are
    /// in, and the arena's bedrock has a collider although it passes false.
    /// </summary>
    private static (SceneObject Layer, TileMap Map) TileLayer(SceneObject root, string name, int layer, bool solid)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(root.Transform, false);
        if (solid) o.AddTag(GroundTag);
        o.AddComponent<Grid>().CellSize = new Vector2(CellSize);
        var map = o.AddComponent<TileMap>();
        var look = o.AddComponent<TileMapRenderer>();
        look.SortingLayerName = MapSortingLayer;
        return (o, map);
    }

    /// <summary>A one-way ledge: tiles for the look and a thin box that fighters pass from below.</summary>
    private static void Ledge(SceneObject root, TileMap tiles, Sprite plank, int x0, int y, int width)
    {
        // Covers columns x0 to x0 + width - 1, in a tile map shared by the map's ledges.
        for (int x = x0; x < x0 + width; x++) tiles.SetTile(new CellPosition(x, y), new Tile(plank.Name, plank));
        var o = new SceneObject("ledge") { Layer = FighterLayers.Branch };
        o.Transform.SetParent(root.Transform, false);
        // Centres the box on the planks and lowers it by half its 0.1 thickness, so its top is
        // level with the top of the tiles. For x0 -18, y 6 and width 8 the centre is (-7, 3.45)
        // and the top is at 3.5.
        o.Transform.LocalPosition = new Vector2((x0 + width / 2f) * CellSize, (y + 1) * CellSize - 0.05f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width * CellSize, 0.1f);
        box.IsOneWay = true;
    }

    // ---- the battle royale island: a long rolling island between two cliffs, ledges to fight over ----

    public const int RoyaleHalfWidth = 80;

    /// <summary>Surface height of an island column in cells: rolling hills, higher toward the cliffs.</summary>
    public static int RoyaleSurface(int column) =>
        (int)MathF.Round(2f * MathF.Sin(column * 0.11f) + MathF.Sin(column * 0.27f + 1f) + (Math.Abs(column) > RoyaleHalfWidth - 10 ? 6 : 0));

    private static SceneObject Royale()
    {
        var root = new SceneObject("Map royale");
        float ppu = MapArt.TilePixels / CellSize;
        var sand = MapArt.Tile("royale/sand", new Color(0.6f, 0.46f, 0.28f), new Color(0.45f, 0.62f, 0.3f), 41, ppu);
        var rock = MapArt.Tile("royale/rock", new Color(0.4f, 0.38f, 0.36f), null, 42, ppu);
        var (ground, tiles) = TileLayer(root, "Ground", FighterLayers.Ground, solid: true);
        // One Tile object per kind serves all its cells, and the same objects are listed in the
        // controller's TileRenderer below. Keep them shared, so that the tiles in the map are the
        // ones named there.
        var sandTile = new Tile("royale/sand", sand);
        var rockTile = new Tile("royale/rock", rock);
        var scorched = new Tile("royale/scorched", MapArt.Tile("royale/scorched", new Color(0.35f, 0.28f, 0.2f), new Color(0.3f, 0.32f, 0.2f), 44, ppu));
        for (int x = -RoyaleHalfWidth; x < RoyaleHalfWidth; x++)
        {
            // Column 0 gives 2 * 0 + 0.84, rounded to 1: sand fills rows -2 to 0 and rock rows -10
            // to -3. The two waves together stay within -3 and 3, so even the lowest valley keeps
            // seven rows of ground above the bottom.
            int top = RoyaleSurface(x);
            for (int y = -10; y < top; y++) tiles.SetTile(new CellPosition(x, y), y < top - 3 ? rockTile : sandTile);
        }
        TileChunkGrid.AddColliders(ground, tiles);
        var (_, ledges) = TileLayer(root, "Ledges", FighterLayers.Branch, solid: false);
        var plank = MapArt.Tile("royale/plank", new Color(0.5f, 0.35f, 0.22f), new Color(0.66f, 0.5f, 0.3f), 43, ppu);
        // Seven ledges, centred on columns -60 to 60 in steps of 20. Each takes its height from
        // the surface at its centre column, leaving six empty rows there: at column 0 the top tile
        // is row 0 and the ledge is row 7. The outermost stay clear of the raised cliffs, which
        // begin beyond column 70.
        for (int k = -3; k <= 3; k++) Ledge(root, ledges, plank, k * 20 - 4, RoyaleSurface(k * 20) + 6, 8);
        var controller = root.AddComponent<MapController>();
        controller.hash = "royale";
        // Passes a function, so the sun is built when the template is invoked and not while the
        // map is being built.
        controller.cameraBoundTemplates.Add(new Template("royale/sun", () => Sun("royale/sun", new Color(1f, 0.86f, 0.55f))));
        controller.destroyTile = tiles;
        // The scorched tile is not placed by this builder; it is only handed over as the damaged
        // look of sand and rock.
        controller.tileRenderer.Add(new TileRenderer { tileSprite = { sandTile, rockTile }, damageTile = scorched });
        return root;
    }

    /// <summary>A sun high in a corner of the view, with a soft halo: it stays there however the camera moves.</summary>
    private static SceneObject Sun(string key, Color colour)
    {
        var root = new SceneObject("Sun");
        // Both discs use the same position and the same sprite key, so they stay concentric and
        // differ only in scale, colour and order.
        SceneObject Disc(string name, float scale, Color c, int order)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = new Vector2(4.2f, -1.5f);
            o.Transform.LocalScale = new Vector2(scale);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = MapArt.Disc(key, 64);
            r.Color = c;
            r.SortingLayerName = BackgroundSortingLayer;
            r.SortingOrder = order;
            return o;
        }
        // The halo is the same disc at twice the scale and a quarter of the opacity, ordered one
        // below the disc so that it shows only as a rim.
        Disc("halo", 1.6f, colour with { A = 0.25f }, 100);
        Disc("disc", 0.8f, colour, 101);
        return root;
    }

    /// <summary>
    /// Layers go from far to near: as order rises, multiplier falls from the sky's 1 towards 0,
    /// here and in the other backgrounds. A new layer should fit both sequences, or its depth in
    /// motion would contradict what it covers.
    /// </summary>
    private static MapBackground RoyaleBackground() => new()
    {
        name = "royale",
        layers =
        {
            new MapBackgroundLayer { sprite = MapArt.Sky("royale/sky", new Color(0.2f, 0.45f, 0.75f), new Color(0.75f, 0.85f, 0.95f), 8f), multiplier = new Vector2(1f, 1f), y = -6f, height = 34f, order = 0 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("royale/sea", 512, 32, new Color(0.15f, 0.4f, 0.6f), 0.8f, 0.05f, 51, 32f), multiplier = new Vector2(0.9f, 0.95f), y = -3f, height = 2.2f, order = 1 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("royale/isles", 512, 96, new Color(0.3f, 0.45f, 0.35f), 0.35f, 0.3f, 52, 40f), multiplier = new Vector2(0.7f, 0.85f), y = -2.4f, height = 3.5f, order = 2 },
        },
    };

    // ---- the arena: a walled pit of destructible blocks over a floor of bedrock ----

    /// <summary>Arena columns run from -ArenaHalfWidth to ArenaHalfWidth - 1; the destructible blocks fill rows 0 to 5.</summary>
    public const int ArenaHalfWidth = 32;

    /// <summary>
    /// Bedrock and blocks are separate tile maps, and only the block map is given to the controller
    /// as destroyTile, so the floor and side walls are not part of it. The two traps stand at x -11
    /// and 11 and y 1.5, which is the top of the three block rows at columns -22 and 22; a change
    /// of block height there must move them as well.
    /// </summary>
    private static SceneObject Arena()
    {
        var root = new SceneObject("Map arena");
        float ppu = MapArt.TilePixels / CellSize;
        var bedrock = MapArt.Tile("arena/bedrock", new Color(0.3f, 0.28f, 0.33f), null, 21, ppu);
        var (rock, rockTiles) = TileLayer(root, "Bedrock", FighterLayers.Ground, solid: false);
        // Runs one column past the blocks on both sides, -33 to 32, so the floor also lies under
        // the side walls.
        for (int x = -ArenaHalfWidth - 1; x <= ArenaHalfWidth; x++)
            for (int y = -6; y < 0; y++) rockTiles.SetTile(new CellPosition(x, y), new Tile(bedrock.Name, bedrock));
        for (int y = 0; y < 24; y++)
        {
            rockTiles.SetTile(new CellPosition(-ArenaHalfWidth - 1, y), new Tile(bedrock.Name, bedrock));
            rockTiles.SetTile(new CellPosition(ArenaHalfWidth, y), new Tile(bedrock.Name, bedrock));
        }
        // Added by hand because the layer was made with solid false, which leaves off the ground
        // tag; the floor still has to collide.
        rock.AddComponent<TileMapCollider2D>().Grid = new TileMapGrid(rockTiles);

        var (blocks, blockTiles) = TileLayer(root, "Blocks", FighterLayers.Ground, solid: true);
        var brick = new Tile("arena/brick", MapArt.Tile("arena/brick", new Color(0.62f, 0.36f, 0.26f), new Color(0.75f, 0.5f, 0.35f), 22, ppu));
        var cracked = new Tile("arena/cracked", MapArt.Tile("arena/cracked", new Color(0.45f, 0.26f, 0.2f), new Color(0.55f, 0.36f, 0.27f), 23, ppu));
        for (int x = -ArenaHalfWidth; x < ArenaHalfWidth; x++)
        {
            // A low wall of blocks with a raised mound on each side of the middle.
            int top = Math.Abs(x) is > 6 and < 16 ? 6 : 3;
            // Columns 7 to 15 on either side of the middle get rows 0 to 5, and all others rows 0
            // to 2. So column 6 is three high and column 7 six.
            for (int y = 0; y < top; y++) blockTiles.SetTile(new CellPosition(x, y), brick);
        }
        TileChunkGrid.AddColliders(blocks, blockTiles);
        var controller = root.AddComponent<MapController>();
        controller.hash = "arena";
        controller.destroyTile = blockTiles;
        // Lists the very brick object placed above; the cracked tile appears nowhere in the map as
        // built.
        controller.tileRenderer.Add(new TileRenderer { tileSprite = { brick }, damageTile = cracked });
        // Spike traps on the flats between the mounds and the walls.
        for (int i = 0; i < 2; i++)
            controller.animatedObjects.Add(AnimatedArenaObject.Build(root.Transform, i + 1, new Vector2((i == 0 ? -22 : 22) * CellSize, 3 * CellSize)));
        return root;
    }

    private static MapBackground ArenaBackground() => new()
    {
        name = "arena",
        layers =
        {
            new MapBackgroundLayer { sprite = MapArt.Sky("arena/sky", new Color(0.1f, 0.1f, 0.24f), new Color(0.42f, 0.36f, 0.6f), 8f), multiplier = new Vector2(1f, 1f), y = -6f, height = 34f, order = 0 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("arena/cliffs", 512, 128, new Color(0.32f, 0.2f, 0.3f), 0.6f, 0.4f, 31, 32f), multiplier = new Vector2(0.8f, 0.9f), y = -2f, height = 6f, order = 1 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("arena/stands", 512, 64, new Color(0.2f, 0.14f, 0.2f), 0.5f, 0.15f, 32, 40f), multiplier = new Vector2(0.45f, 0.6f), y = -1.5f, height = 3f, order = 2 },
        },
    };

    private static MapBackground LobbyBackground() => new()
    {
        name = "lobby",
        layers =
        {
            new MapBackgroundLayer { sprite = MapArt.Sky("lobby/sky", new Color(0.38f, 0.6f, 0.9f), new Color(0.78f, 0.88f, 0.98f), 8f), multiplier = new Vector2(1f, 1f), y = -6f, height = 34f, order = 0 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("lobby/mountains", 512, 128, new Color(0.5f, 0.56f, 0.72f), 0.55f, 0.35f, 11, 32f), multiplier = new Vector2(0.85f, 0.9f), y = -3f, height = 6f, order = 1 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("lobby/hills", 512, 96, new Color(0.3f, 0.52f, 0.34f), 0.5f, 0.3f, 12, 40f), multiplier = new Vector2(0.6f, 0.75f), y = -2.6f, height = 4.2f, order = 2 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("lobby/bushes", 512, 48, new Color(0.22f, 0.42f, 0.25f), 0.55f, 0.35f, 13, 48f), multiplier = new Vector2(0.3f, 0.4f), y = -2.4f, height = 2.6f, order = 3 },
        },
    };

    // ---- the hunting grounds: a glade of terraces and a sunken hollow where the server's gels roam ----

    private static SceneObject HuntGrounds()
    {
        var root = new SceneObject("Map hunt");
        float ppu = MapArt.TilePixels / CellSize;
        var moss = new Tile("hunt/moss", MapArt.Tile("hunt/moss", new Color(0.36f, 0.27f, 0.2f), new Color(0.3f, 0.55f, 0.28f), 61, ppu));
        var soil = new Tile("hunt/soil", MapArt.Tile("hunt/soil", new Color(0.36f, 0.27f, 0.2f), null, 62, ppu));
        var root_ = new Tile("hunt/roots", MapArt.Tile("hunt/roots", new Color(0.28f, 0.22f, 0.18f), null, 63, ppu));
        var (ground, tiles) = TileLayer(root, "Ground", FighterLayers.Ground, solid: true);
        // Width and surface come from the protocol's HuntLayout and not from this class, so the
        // ground follows any change made there.
        int half = Kelvorn.Protocol.Game.HuntLayout.HalfWidth;
        for (int x = -half; x < half; x++)
        {
            int top = Kelvorn.Protocol.Game.HuntLayout.Surface(x);
            // The top row is moss, the next three are soil and everything below is roots, down to
            // row -8. A surface of 0 gives moss at -1, soil from -4 to -2 and roots from -8 to -5.
            for (int y = -8; y < top; y++) tiles.SetTile(new CellPosition(x, y), y == top - 1 ? moss : y < top - 4 ? root_ : soil);
        }
        ground.AddComponent<TileMapCollider2D>().Grid = new TileMapGrid(tiles);
        var (_, ledges) = TileLayer(root, "Ledges", FighterLayers.Branch, solid: false);
        var bough = MapArt.Tile("hunt/bough", new Color(0.42f, 0.3f, 0.2f), new Color(0.35f, 0.6f, 0.3f), 64, ppu);
        // These ledges have fixed rows, unlike the royale ones, and do not follow
        // HuntLayout.Surface. Their tops are at 3.5, 3.5 and 4.5 units, so check the gap beneath
        // them when the terrain changes.
        Ledge(root, ledges, bough, -40, 6, 8);
        Ledge(root, ledges, bough, -6, 6, 12);
        Ledge(root, ledges, bough, 30, 8, 8);
        var controller = root.AddComponent<MapController>();
        controller.hash = "hunt";
        // Set by this builder alone; the other maps leave the controller's value as it is.
        controller.huntArea = true;
        return root;
    }

    private static MapBackground HuntBackground() => new()
    {
        name = "hunt",
        layers =
        {
            new MapBackgroundLayer { sprite = MapArt.Sky("hunt/sky", new Color(0.42f, 0.62f, 0.78f), new Color(0.86f, 0.9f, 0.76f), 8f), multiplier = new Vector2(1f, 1f), y = -6f, height = 34f, order = 0 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("hunt/far_wood", 512, 128, new Color(0.3f, 0.45f, 0.42f), 0.6f, 0.45f, 65, 32f), multiplier = new Vector2(0.85f, 0.9f), y = -2.8f, height = 6f, order = 1 },
            new MapBackgroundLayer { sprite = MapArt.Ridge("hunt/near_wood", 512, 96, new Color(0.2f, 0.34f, 0.24f), 0.55f, 0.4f, 66, 40f), multiplier = new Vector2(0.55f, 0.7f), y = -2.4f, height = 4.5f, order = 2 },
        },
    };
}
