using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// What the conversation scripts ask of the backend: missions, storage unlocks, the NPC shop and the gacha,
/// and the signed-in player they ask for. By default the scene's request wrappers and the run's state.
/// </summary>
public sealed class NpcBackend
{
    public required INpcMissionService Missions { get; init; }
    public required Func<DBStorageController> Storages { get; init; }
    public required Func<DBNPCHandler> Npcs { get; init; }

    /// <summary>Plays a gacha by id; the backend takes the price and draws.</summary>
    public required Action<int, Action, Action<DBRequestError>> PlayGacha { get; init; }

    public required Func<int> EquippedCharacterId { get; init; }
    public required Func<DBInventory?> Inventory { get; init; }

    /// <summary>The scene's wrappers (made when missing) over the run's REST client, state and possessions.</summary>
    public static NpcBackend Scene() => new()
    {
        Missions = new BackendNpcMissions(Requests<DBMissionController>),
        Storages = Requests<DBStorageController>,
        Npcs = Requests<DBNPCHandler>,
        PlayGacha = (id, ok, fail) =>
        {
            Requests<DBGachaController>();
            var gacha = Kelvorn.Game.Menus.Economy.GachaManager.Instance ?? new SceneObject("Gacha").AddComponent<Kelvorn.Game.Menus.Economy.GachaManager>();
            gacha.PlayGacha(id, _ => ok(), fail);
        },
        EquippedCharacterId = () => DBAuth.Instance?.equippedCharacterId ?? (DBRequestContext.Auth as DBAuth)?.equippedCharacterId ?? -1,
        Inventory = () => DBRequestContext.Inventory ?? KelvornController.Instance?.Inventory,
    };

    private static T Requests<T>() where T : DBRequestWrapper<T>, new()
    {
        var found = Singleton<T>.Instance;
        return found is { IsDestroyed: false } ? found : new SceneObject(typeof(T).Name).AddComponent<T>();
    }
}
