using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Match;

/// <summary>The map's world content: its wandering NPCs, its pick-ups, and hits on its breakable objects.</summary>
public partial class MapController
{
    /// <summary>The NPCs that wander while the map stands.</summary>
    public List<NPCMovement> NPCData = new();

    /// <summary>Where pick-ups appear, and the template they are made from.</summary>
    public List<Vector2> itemSpawnPoints = new();
    public Template itemTemplate = new("Collectable", WorldContent.Collectable);
    private readonly List<ItemInteractableHandler> _items = new();

    public IReadOnlyList<ItemInteractableHandler> Items => _items;

    private void EnableNPCs()
    {
        foreach (var npc in NPCData) npc?.Enable();
    }

    private void DisposeNPCs()
    {
        foreach (var npc in NPCData) npc?.Dispose();
    }

    /// <summary>A pick-up at every spawn point: animated when an animation is given, else the still icon.</summary>
    public void SpawnItems(Sprite? icon, AnimatorController? animation)
    {
        foreach (var point in itemSpawnPoints) Spawn(point, icon, animation);
    }

    /// <summary>A pick-up at one spawn point drawn at random; nothing on a map without spawn points.</summary>
    public void SpawnRandomItem(Sprite? icon, AnimatorController? animation)
    {
        if (itemSpawnPoints.Count == 0) return;
        Spawn(itemSpawnPoints[KelvornMath.Random.Next(itemSpawnPoints.Count)], icon, animation);
    }

    private void Spawn(Vector2 point, Sprite? icon, AnimatorController? animation)
    {
        var item = Host.Instantiate(itemTemplate, point).GetComponent<ItemInteractableHandler>();
        if (item == null) return;
        if (animation != null) item.Configure(animation);
        else item.Configure(icon);
        _items.Add(item);
    }

    /// <summary>A pick-up was taken: forgotten and removed.</summary>
    public void UneSpawn(ItemInteractableHandler item)
    {
        _items.Remove(item);
        item.Destroy(null);
    }

    /// <summary>Removes every pick-up, the last first.</summary>
    public void ClearItem()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if (!_items[i].IsDestroyed) _items[i].Destroy(null);
        _items.Clear();
    }

    /// <summary>A technique hit a breakable object; the object keeps its own stages, the map keeps nothing.</summary>
    public void OnDamageObject(int objectId, int amount)
    {
        _ = objectId;
        _ = amount;
    }
}
