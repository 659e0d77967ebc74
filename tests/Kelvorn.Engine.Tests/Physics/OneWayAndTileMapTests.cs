/*
 * Checks two kinds of level geometry: platforms that block from above only, and tile maps whose
 * solid cells are merged into boxes. The platform tests launch bodies and look at where they end
 * up. The tile tests feed a collider through a tile grid, either a small one written as text rows
 * or an adapter over a real tile map. An edit to a tile reaches the collider's boxes, and so the
 * queries, at the next step, so each edit is followed by a step before the new outline is checked.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Physics;

public class OneWayAndTileMapTests
{
    /// <summary>
    /// The platform is 0.2 thick around y = 0, so its top is at 0.1. It is ordinary ground until
    /// IsOneWay is set.
    /// </summary>
    private static SceneObject Platform(PhysicsFixture f)
    {
        var p = f.Ground(new Vector2(0, 0), new Vector2(4, 0.2f), name: "platform");
        p.GetComponent<BoxCollider2D>()!.IsOneWay = true;
        return p;
    }

    [Fact]
    public void BodyFromBelowPassesThroughAndLandsOnTop()
    {
        using var f = new PhysicsFixture();
        Platform(f);
        var (_, rb) = f.Box(new Vector2(0, -2), new Vector2(0.5f, 0.5f));
        // Starts below the platform and heads up fast enough to clear it by a wide margin.
        rb.Velocity = new Vector2(0, 9);
        float highest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            // The peak is tracked at each step because by the end of the 3 s the body has come
            // down again.
            highest = MathF.Max(highest, rb.Position.Y);
        }
        Assert.True(highest > 1.5f, $"rose only to {highest}");
        // Top of the platform is 0.1; the box's half height is 0.25.
        Assert.Equal(0.35f, rb.Position.Y, 0.03f);
    }

    [Fact]
    public void BodyFromAboveStandsOnItAndSidewaysPassesThrough()
    {
        using var f = new PhysicsFixture();
        Platform(f);
        var (_, fromAbove) = f.Box(new Vector2(0, 3), new Vector2(0.5f, 0.5f));
        // Without gravity it flies level at the platform's own height. At 8 units per second for 2
        // s it would reach x = 12, so passing 4 proves that the platform's side did not stop it.
        var (_, fromSide) = f.Box(new Vector2(-4, 0), new Vector2(0.5f, 0.5f), gravityScale: 0);
        fromSide.Velocity = new Vector2(8, 0);
        f.Steps(100);
        Assert.Equal(0.35f, fromAbove.Position.Y, 0.03f);
        Assert.True(fromSide.Position.X > 4, $"side body stopped at {fromSide.Position.X}");

        // Queries see the platform and can tell what it is.
        var hit = f.World.Raycast(new Vector2(1, 2), -Vector2.UnitY, 5);
        Assert.True(hit.Collider!.IsOneWay);
    }

    /// <summary>
    /// A tile grid drawn as text, with unit cells whose corner is at the origin. Cells can be
    /// changed later, which tells listeners through Changed.
    /// </summary>
    private sealed class Grid : ITileGrid
    {
        private readonly bool[,] _solid;

        /// <summary>
        /// Rows are given top first, as they look on the page, while y grows upwards, so the first
        /// string lands in the highest row: of three rows, string 0 becomes y = 2. The first string
        /// sets the width, so the others must be at least as long.
        /// </summary>
        public Grid(params string[] rowsTopDown)
        {
            Rows = rowsTopDown.Length;
            Columns = rowsTopDown[0].Length;
            _solid = new bool[Columns, Rows];
            for (int r = 0; r < Rows; r++)
                for (int x = 0; x < Columns; x++)
                    _solid[x, Rows - 1 - r] = rowsTopDown[r][x] == '#';
        }

        public Vector2 CellSize => new(1, 1);
        public Vector2 CellOrigin => Vector2.Zero;
        public int Columns { get; }
        public int Rows { get; }
        public event Action? Changed;

        /// <summary>
        /// Cells outside the grid count as empty, so a caller may ask about neighbours beyond the
        /// border.
        /// </summary>
        public bool IsSolid(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows && _solid[x, y];

        public void Set(int x, int y, bool solid)
        {
            // The cell is written before the event is raised, so a listener that reads the grid
            // sees the new state. The event is raised even when the value is the same, and a
            // position outside the array throws.
            _solid[x, y] = solid;
            Changed?.Invoke();
        }
    }

    [Theory]
    [InlineData(new[] { "##########" }, 1)]
    [InlineData(new[] { "###.######" }, 2)]
    [InlineData(new[] { "####", "####", "####" }, 1)]
    [InlineData(new[] { "##..", "####", "####" }, 2)]
    [InlineData(new[] { "#.#.", ".#.#" }, 4)]
    [InlineData(new[] { "...." }, 0)]
    public void CellsMergeIntoFewBoxesCoveringExactlyTheSolidCells(string[] rows, int boxes)
    {
        var grid = new Grid(rows);
        var merged = new List<CellRect>();
        // Merge needs no physics world. For "##..", "####", "####" two boxes are enough, one of 4
        // by 2 and one of 2 by 1, while a checkerboard has no neighbours to join.
        TileMapCollider2D.Merge(grid, merged);
        Assert.Equal(boxes, merged.Count);
        // Counts how many boxes cover each cell. Exactly 1 on solid cells and 0 on empty ones
        // rules out gaps, overlaps and boxes that spill over.
        var covered = new int[grid.Columns, grid.Rows];
        foreach (var r in merged)
            for (int x = r.X; x < r.X + r.Width; x++)
                for (int y = r.Y; y < r.Y + r.Height; y++)
                    covered[x, y]++;
        for (int x = 0; x < grid.Columns; x++)
            for (int y = 0; y < grid.Rows; y++)
                Assert.Equal(grid.IsSolid(x, y) ? 1 : 0, covered[x, y]);
    }

    [Fact]
    public void RemovingATileOpensAHoleAfterTheNextStep()
    {
        using var f = new PhysicsFixture();
        var grid = new Grid("##########", "##########");
        var map = new SceneObject("map", host: f.Host);
        map.Transform.Position = new Vector2(-5, -2); // cells span x -5..5, y -2..0
        var collider = map.AddComponent<TileMapCollider2D>();
        collider.Grid = grid;
        // The body spans x from -0.75 to -0.25, within column 4, which covers -1 to 0 in the
        // world. The hole made later is therefore wide enough to fall through.
        var (_, rb) = f.Box(new Vector2(-0.5f, 1), new Vector2(0.5f, 0.5f));
        f.Steps(50);
        Assert.Equal(0.25f, rb.Position.Y, 0.03f);
        Assert.Single(collider.Boxes);

        // Both rows of column 4 are opened; with one cell left, the body would land in a pit
        // instead of falling out.
        grid.Set(4, 1, false);
        grid.Set(4, 0, false);
        // At x = -0.9 the ray is still in column 4 but passes to the left of the body, so a hit
        // can only be the tiles.
        Assert.True(f.World.Raycast(new Vector2(-0.9f, 1), -Vector2.UnitY, 5).Hit); // not rebuilt until the step
        f.Steps(1);
        // The hole splits the single box into a left part of 4 columns and a right part of 5.
        Assert.Equal(2, collider.Boxes.Count);
        Assert.False(f.World.Raycast(new Vector2(-0.9f, 1), -Vector2.UnitY, 5).Hit);
        Assert.True(f.World.Raycast(new Vector2(-1.5f, 1), -Vector2.UnitY, 5).Hit);
        f.Steps(50);
        // The body was resting on the map, so it must start to fall by itself once its floor is
        // gone.
        Assert.True(rb.Position.Y < -2, $"body should fall through the hole, is at {rb.Position.Y}");
    }

    [Fact]
    public void AGridThatKeepsChangingReusesItsBoxesAndQueriesFollowTheNewOutline()
    {
        using var f = new PhysicsFixture();
        var grid = new Grid("########", "########");
        var map = new SceneObject("map", host: f.Host);
        var collider = map.AddComponent<TileMapCollider2D>();
        collider.Grid = grid;
        f.Steps(1);
        var probe = new Vector2(0.4f, 0.4f);
        // The map sits at the origin, so cell (x, y) has its centre at (x + 0.5, y + 0.5). The 0.4
        // wide probe keeps 0.3 away from the cell's sides and cannot touch a neighbour.
        bool Blocks(int x, int y) => f.World.OverlapBox(new Vector2(x + 0.5f, y + 0.5f), probe, 0) != null;

        // A hole dug down one column at a time and filled again: the outline's boxes change every step.
        void DigAndFill(bool check)
        {
            for (int x = 0; x < grid.Columns; x++)
            {
                grid.Set(x, 1, false);
                f.Steps(1);
                if (check)
                {
                    Assert.False(Blocks(x, 1), $"cell {x},1 was emptied");
                    Assert.True(Blocks(x, 0), $"cell {x},0 is still solid");
                    // The modulo wraps the last column round to column 0, which is filled again by
                    // then.
                    Assert.True(Blocks((x + 1) % grid.Columns, 1), $"the neighbour of {x},1 is still solid");
                }
                grid.Set(x, 1, true);
                f.Steps(1);
                if (check) Assert.True(Blocks(x, 1), $"cell {x},1 was filled again");
            }
        }
        // The first pass also lets buffers grow to the size this pattern needs, so the measured
        // passes can run without allocating.
        DigAndFill(check: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Checks are off while measuring, because building their messages would allocate on this
        // thread and spoil the count.
        DigAndFill(check: false);
        DigAndFill(check: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Checks once more after the measured passes, so that reused boxes are shown to follow the
        // right outline and not a stale one.
        DigAndFill(check: true);
    }

    [Fact]
    public void ATileMapBlocksWhereItHasTilesAndOpensWhereOneIsRemoved()
    {
        using var f = new PhysicsFixture();
        var obj = new SceneObject("tiles", host: f.Host);
        // The full name is needed because plain Grid means the nested text grid in this class.
        obj.AddComponent<Kelvorn.Engine.Tiles.Grid>().CellSize = new Vector2(1, 1);
        var map = obj.AddComponent<Kelvorn.Engine.Tiles.TileMap>();
        var tile = new Kelvorn.Engine.Tiles.Tile("ground", null);
        // Fills six cells, x from -3 to 2, in row -1. Negative cells check that the adapter and
        // collider handle a map that does not start at zero.
        for (int x = -3; x < 3; x++) map.SetTile(new Kelvorn.Engine.Tiles.CellPosition(x, -1), tile);
        var collider = obj.AddComponent<TileMapCollider2D>();
        collider.Grid = new TileMapGrid(map);
        f.Steps(1);
        Assert.Single(collider.Boxes);
        var down = f.World.Raycast(new Vector2(0.5f, 2), -Vector2.UnitY, 5);
        Assert.True(down.Hit);
        Assert.Equal(0f, down.Point.Y, 3); // the top of row -1

        map.RemoveTile(new Kelvorn.Engine.Tiles.CellPosition(0, -1));
        f.Steps(1);
        // Removing cell 0 leaves three cells on its left and two on its right, one box for each
        // side.
        Assert.Equal(2, collider.Boxes.Count);
        Assert.False(f.World.Raycast(new Vector2(0.5f, 2), -Vector2.UnitY, 5).Hit);
        Assert.True(f.World.Raycast(new Vector2(-2.5f, 2), -Vector2.UnitY, 5).Hit);
    }
}
