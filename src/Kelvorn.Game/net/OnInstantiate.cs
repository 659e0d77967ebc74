using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Spawn;

namespace Kelvorn.Game.Net;

/// <summary>
/// Sets up a fighter copy from its spawn values when the server instantiates it: the fighter root's stats,
/// identity and customisation, the room's registry, and on the owner's copy the room's spawn callback.
/// </summary>
public class OnInstantiate : Behaviour, INetworkInstantiated
{
    public BasePlayerInstance? _instance;

    /// <summary>The spawn values; null until the server instantiated this copy.</summary>
    public FighterSpawnData? Data { get; private set; }

    /// <summary>Whether this is the owner's copy (the others are proxies).</summary>
    public bool IsOwnerCopy { get; private set; }

    public int NetworkId => Data?.NetworkId ?? 0;

    /// <summary>Raised once the copy is set up.</summary>
    public event Action<OnInstantiate>? Configured;

    /// <summary>Raised when this copy is destroyed (the spectator camera lets go of it).</summary>
    public event Action? Destroyed;

    protected override void Awake() => _instance ??= SceneObject.GetComponent<BasePlayerInstance>();

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info)
    {
        if (view.InstantiationData.Length != FighterSpawnValues.Count)
        {
            Log.Write($"Fighter {view.ViewId}: {view.InstantiationData.Length} spawn values, not a fighter's; the copy stays unset.");
            return;
        }
        var data = FighterSpawnData.Read(view.InstantiationData);
        Data = data;
        IsOwnerCopy = view.IsMine;
        SceneObject.Name = data.UserName;
        // A fighter with its controllers is set up by the fighter's own rules; a bare root only keeps its id.
        if (_instance is { configuration: not null })
        {
            FighterSpawner.Configure(_instance, data, RulesOfTheRoom(), IsOwnerCopy ? SceneObject.GetComponent<RPCS>() : null);
            if (IsOwnerCopy) _instance.Attributes?.Configure(data.CalculedAttribute);
        }
        else if (_instance != null)
        {
            _instance.networkId = data.NetworkId;
        }
        Configure(data.NetworkId, data.RecoveryItemData);
        if (IsOwnerCopy) _instance?.Configuration?.PlayCharacterSound("Respaw", true);
        // The input holder takes the owner's fighter: keyboard, joystick and HUD buttons now drive it.
        if (IsOwnerCopy && _instance != null) Host.Scenes.FindFirstActive<GlobalEventHandler>()?.PlayerOnlineControllerSpawn(_instance);
        Configured?.Invoke(this);
    }

    private FighterRules RulesOfTheRoom()
    {
        var rules = FighterRules.Lobby();
        if (Host.Scenes.FindFirstActive<NetworkClient>() is { } c)
        {
            rules.GameSettingsId = c.GameSettings;
            rules.OnLobby = c.OnLobby;
            rules.CanFly = c.roomData?.canFly ?? true;
            rules.Ranked = c.IsRankedMatch;
        }
        // The scene's fight rules (this host's registry: several clients may run in one process).
        Kelvorn.Game.Match.GameStyle.Apply(Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayComponents>()?.GameStyle, rules);
        return rules;
    }

    public void Configure(int userNetworkId, string recoveryItemsData)
    {
        var room = Host.Scenes.FindFirstActive<Room>();
        room?.RegisterPlayer(this, userNetworkId);
        if (IsOwnerCopy) room?.OnPlayerSpawn();
    }

    protected override void OnDestroy()
    {
        if (Data != null) Host.Scenes.FindFirstActive<Room>()?.DeRegisterPlayer(Data.NetworkId, this);
        if (IsOwnerCopy && _instance != null) Host.Scenes.FindFirstActive<GlobalEventHandler>()?.PlayerOnlineControllerDestroyed(_instance);
        Destroyed?.Invoke();
    }
}
