using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Net;

/// <summary>
/// Sets up a fighter copy from its spawn values when the server instantiates it: name, network id, room
/// registry, and on the owner's copy the spawn callback of the room.
/// </summary>
public class OnInstantiate : Behaviour, INetworkInstantiated
{
    public BasePlayerInstance? _instance;

    /// <summary>The spawn values; null until the server instantiated this copy.</summary>
    public FighterSpawnData? Data { get; private set; }

    /// <summary>Whether this is the owner's copy (the others are proxies).</summary>
    public bool IsOwnerCopy { get; private set; }

    public int NetworkId => Data?.NetworkId ?? 0;

    /// <summary>Raised once the copy is set up, with the spawn values.</summary>
    public event Action<OnInstantiate>? Configured;

    protected override void Awake() => _instance ??= SceneObject.GetComponent<BasePlayerInstance>();

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info)
    {
        var data = FighterSpawnData.Read(view.InstantiationData);
        if (data == null)
        {
            Log.Write($"Fighter {view.ViewId}: the spawn values are not a fighter's; the copy stays unset.");
            return;
        }
        Data = data;
        IsOwnerCopy = view.IsMine;
        SceneObject.Name = data.UserName;
        Configure(data.NetworkId, data.RecoveryItemsData);
        Configured?.Invoke(this);
    }

    public void Configure(int userNetworkId, string recoveryItemsData)
    {
        var room = Room.Instance;
        room?.RegisterPlayer(this, userNetworkId);
        if (IsOwnerCopy) room?.OnPlayerSpawn();
    }

    protected override void OnDestroy()
    {
        if (Data != null) Room.Instance?.DeRegisterPlayer(Data.NetworkId, this);
    }
}
