using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.World.Mobs;

/// <summary>
/// A drop a mob left: shown faded and out of reach while it is another player's, whole and catchable while
/// it is this player's or anyone's. Catching only asks the server, which decides.
/// </summary>
public class NetworkLootBehavior : Behaviour, INetworkInstantiated
{
    /// <summary>The physics layer of the drops' pick-up triggers.</summary>
    public const int LootLayer = 30;

    public SpriteRenderer? rendererController;
    public int ownerId = -1;
    public CircleCollider2D? circleCollider2D;
    public BaseLoot? loot;

    public bool IsMine { get; private set; }

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info)
    {
        var data = view.InstantiationData;
        int id = data.Length > 0 && data[0] is int i ? i : 0;
        ownerId = data.Length > 2 && data[2] is int o ? o : -1;
        loot = SceneServices.Settings(Host)?.GetLoot(id);
        if (rendererController != null) rendererController.Sprite = MobArt.Current.Sprite(loot?.sprite ?? "") ?? MobArt.Current.Sprite(MobArt.LootKey(MobArt.LootLooks[0]));
        CheckForOwner();
    }

    /// <summary>Asks the server for this drop; it gives it only to a catcher beside it while it lies there.</summary>
    public void Catch(int userId)
    {
        var view = GetComponent<NetworkView>();
        if (view?.Client is not { } client) return;
        view.Send(Kelvorn.Protocol.Messages.SpawnedObjectMessages.Catch.Name, client.NetworkId);
    }

    [NetMessage]
    public void ChangeOwner(int ownerId)
    {
        this.ownerId = ownerId;
        CheckForOwner();
    }

    public void CheckForOwner()
    {
        int own = GetComponent<NetworkView>()?.Client?.NetworkId ?? 0;
        IsMine = ownerId == -1 || ownerId == own;
        if (rendererController != null) rendererController.Color = new Kelvorn.Engine.Graphics.Color(1, 1, 1, IsMine ? 1f : 0.5f);
        if (circleCollider2D != null) circleCollider2D.Enabled = IsMine;
    }
}
