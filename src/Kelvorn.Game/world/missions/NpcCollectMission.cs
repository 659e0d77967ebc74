namespace Kelvorn.Game.World.Missions;

/// <summary>Pick up items spawned on the map: one at every spawn point at once, or one at a random point at a time.</summary>
public sealed class NpcCollectMission(NpcMissionSettings property) : NpcMission(property)
{
    protected override void OnAccept()
    {
        if (_playerInstance?.ControllerCollider is { } collider) collider.OnCollectItem += OnInteract;
        if (property.randomSpawn) Map?.SpawnRandomItem(property.itemIcon, property.itemAnimation);
        else Map?.SpawnItems(property.itemIcon, property.itemAnimation);
    }

    public override void OnInteract(int interaction)
    {
        Count();
        if (property.randomSpawn && currentInteraction < property.target) Map?.SpawnRandomItem(property.itemIcon, property.itemAnimation);
    }

    protected override void OnFinish()
    {
        if (_playerInstance?.ControllerCollider is { } collider) collider.OnCollectItem -= OnInteract;
        Map?.ClearItem();
    }
}
