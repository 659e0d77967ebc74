using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Tiles;
using Kelvorn.Game.Net;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Match;

/// <summary>A group of tile kinds: the tile a damaged one of them turns into, and the effect (kind and variant) a destroyed one leaves.</summary>
public sealed class TileRenderer
{
    public List<Tile> tileSprite = new();
    public Tile? damageTile;
    public Kelvorn.Game.Look.Effects.EffectType? destroyEffect = Kelvorn.Game.Look.Effects.EffectType.Brick;
    public int effectIndex;
}

/// <summary>
/// The map's controller: it reports which destructible cells a technique's impact covers, and applies
/// what the server says about them (damaged, destroyed, and the buffered lists a late joiner gets). The
/// server owns the tiles' life; this side never removes a tile on its own word.
/// </summary>
public partial class MapController : Behaviour
{
    public TileMap? destroyTile;
    public List<TileRenderer> tileRenderer = new();
    public List<CustomTileData> tileData = new();
    public List<TileCell> destroyedTiles = new();
    public bool huntArea;
    public string hash = "";
    private readonly List<TileCell> positionData = new();
    private readonly RoomLink _link;

    public MapController() => _link = new RoomLink(Attach, Detach);

    public bool HuntArea => huntArea;
    public string Hash => hash;

    /// <summary>Cells of the last impact, in the order they were reported.</summary>
    public IReadOnlyList<TileCell> LastImpact => positionData;

    /// <summary>Raised with a destroyed cell's world position (the destroy effect plays there).</summary>
    public event Action<Vector2>? TileDestroyedAt;

    /// <summary>The map's traps.</summary>
    public List<AnimatedArenaObject> animatedObjects = new();

    /// <summary>Raises or lowers every trap of the map (the server's call).</summary>
    public void EnableAnimatedObjects(bool on)
    {
        foreach (var trap in animatedObjects) trap.EnableAnimation(on);
    }

    // Bound at once: the late joiner's buffered tiles come right after the group join the set-up sends.
    protected override void Awake()
    {
        _link.Refresh(Host);
        EnableNPCs();
    }

    protected override void Update()
    {
        _link.Refresh(Host);
        TouchTraps();
    }

    private readonly HashSet<AnimatedArenaObject> _touching = new();

    /// <summary>The player's own fighter stepping onto an armed trap sets it off, once per touch.</summary>
    private void TouchTraps()
    {
        if (animatedObjects.Count == 0 || _link.Room is not { } room) return;
        // Kept once found: a search of the whole scene every frame cost more than the traps themselves.
        int own = Kelvorn.Game.Fighter.SceneServices.Find<NetworkClient>(Host)?.NetworkId ?? 0;
        Vector2? at = null;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var players = room.NetworkPlayerData;
        for (int i = 0; i < players.Count; i++)
            if (players[i].networkId == own && players[i].playerInstance is { IsDestroyed: false } f) at = f.Transform.Position;
        foreach (var trap in animatedObjects)
        {
            bool inside = at is { } p && trap.actived && trap.boxCollider is { } box
                && Math.Abs(p.X - trap.Transform.Position.X) <= box.Size.X / 2 && p.Y >= trap.Transform.Position.Y - 0.1f && p.Y <= trap.Transform.Position.Y + box.Size.Y + 0.1f;
            if (inside && _touching.Add(trap)) trap.OnTrigger();
            else if (!inside) _touching.Remove(trap);
        }
    }

    private void Attach(Room room)
    {
        room.TileDamaged += OnTileDamaged;
        room.TileDestroyed += DestroyTileByRPC;
        room.TileDamageBuffer += SyncTileAwake;
        room.TileDestroyBuffer += DestroyTileAwake;
        room.AnimatedObjectsEnabled += EnableAnimatedObjects;
        if (room.AnimatedObjectsOn) EnableAnimatedObjects(true);
        if (room.BufferedDamagedTiles is { } damaged) SyncTileAwake(damaged);
        if (room.BufferedDestroyedTiles is { } destroyed) DestroyTileAwake(destroyed);
    }

    private void Detach(Room room)
    {
        room.TileDamaged -= OnTileDamaged;
        room.TileDestroyed -= DestroyTileByRPC;
        room.TileDamageBuffer -= SyncTileAwake;
        room.TileDestroyBuffer -= DestroyTileAwake;
        room.AnimatedObjectsEnabled -= EnableAnimatedObjects;
    }

    protected override void OnDestroy()
    {
        _link.Release();
        DisposeNPCs();
    }

    /// <summary>
    /// The cells an impact of diameter <paramref name="diameter"/> covers around <paramref name="centre"/>,
    /// column by column: a diamond of radius D/2 for odd D; for even D the lower half reaches a row further.
    /// </summary>
    public static void ImpactCells(TileCell centre, int diameter, List<TileCell> into)
    {
        into.Clear();
        int h = diameter / 2;
        for (int i = 0; i < diameter; i++)
        {
            int x = centre.x + (i - h);
            int from = i < h ? -i : i - 2 * h;
            int to = i < h ? i : diameter - 1 - i;
            for (int dy = from; dy <= to; dy++) into.Add(new TileCell(x, centre.y + dy, centre.z));
        }
    }

    /// <summary>A technique hit destructible ground: every covered cell that holds a tile is reported.</summary>
    public void OnDamage(bool circularDamage, int diameter, Vector2 hitPosition)
    {
        positionData.Clear();
        if (destroyTile == null) return;
        var c = destroyTile.Grid.LocalToCell(destroyTile.Grid.Transform.InverseTransformPoint(hitPosition));
        if (!circularDamage) return;
        ImpactCells(new TileCell(c.X, c.Y, 0), diameter, positionData);
        var room = Host.Scenes.FindFirstActive<Room>();
        foreach (var cell in positionData)
            if (destroyTile.HasTile(new CellPosition(cell.x, cell.y))) room?.OnTileDamage(cell);
    }

    private void OnTileDamaged(Vector3 cell, float life) => SyncTileDamage(cell.X, cell.Y, cell.Z, life);

    /// <summary>The server damaged a tile: it shows its group's damaged look (the life is not shown).</summary>
    public void SyncTileDamage(float x, float y, float z, float life)
    {
        _ = z;
        _ = life;
        if (destroyTile == null) return;
        var cell = new CellPosition((int)x, (int)y);
        var tile = destroyTile.GetTile(cell);
        if (tile == null || GetTileRenderer(tile) is not { damageTile: { } damaged }) return;
        destroyTile.SetTile(cell, damaged);
    }

    /// <summary>The server destroyed a tile: its effect plays and the tile goes.</summary>
    public void DestroyTileByRPC(Vector3 at)
    {
        if (destroyTile == null) return;
        var cell = new CellPosition((int)at.X, (int)at.Y);
        var tile = destroyTile.GetTile(cell);
        if (tile == null)
        {
            Log.Write("tileReference is null");
            return;
        }
        if (GetTileRenderer(tile) is not { } group)
        {
            Log.Write("rendererReference is null");
            return;
        }
        var world = destroyTile.CellToWorld(cell);
        if (group.destroyEffect is { } effect)
            Host.Scenes.FindFirstActive<Kelvorn.Game.Look.Effects.EffectPooling>()?.RequestEffect(effect, group.effectIndex, world.X, world.Y, 1);
        TileDestroyedAt?.Invoke(world);
        destroyTile.RemoveTile(cell);
    }

    /// <summary>The damaged tiles a late joiner is told about.</summary>
    public void SyncTileAwake(string json)
    {
        if (!WireJson.TryDeserialize<List<CustomTileData>>(json, out var list, out string error) || list == null)
        {
            Log.Write($"MapController: unreadable damaged tiles: {error}");
            return;
        }
        tileData = list;
        foreach (var t in list) SyncTileDamage(t.position.x, t.position.y, t.position.z, t.life);
    }

    /// <summary>The destroyed tiles a late joiner is told about: removed without effects.</summary>
    public void DestroyTileAwake(string json)
    {
        if (!WireJson.TryDeserialize<List<Vector3>>(json, out var list, out string error) || list == null)
        {
            Log.Write($"MapController: unreadable destroyed tiles: {error}");
            return;
        }
        destroyedTiles = list.Select(v => new TileCell((int)v.X, (int)v.Y, 0)).ToList();
        if (destroyTile == null) return;
        foreach (var c in destroyedTiles) destroyTile.RemoveTile(new CellPosition(c.x, c.y));
    }

    /// <summary>The group holding that tile (the damaged look counts as the group's), or null.</summary>
    public TileRenderer? GetTileRenderer(Tile tile)
    {
        foreach (var g in tileRenderer)
            if (g.damageTile == tile || g.tileSprite.Contains(tile)) return g;
        return null;
    }
}
