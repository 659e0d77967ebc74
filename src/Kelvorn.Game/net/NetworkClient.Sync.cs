namespace Kelvorn.Game.Net;

public partial class NetworkClient
{
    private Action<bool>? _onScoreSynced;

    /// <summary>Asks the server to settle what the player caught; <paramref name="onSynced"/> runs once with its answer (false when not connected).</summary>
    public void SyncScore(Action<bool> onSynced)
    {
        _onScoreSynced = onSynced;
        if (!Send(Kelvorn.Protocol.Messages.NetworkClientMessages.SyncScore, true)) ScoreSynced(false);
    }

    private Action<bool>? _onInventorySynced;

    /// <summary>Asks the server to sync the inventory; <paramref name="onSynced"/> runs once with its answer (false when not connected).</summary>
    public void RequestSyncInventory(Action<bool> onSynced)
    {
        _onInventorySynced = onSynced;
        if (!Send(Kelvorn.Protocol.Messages.NetworkClientMessages.RequestSyncInventory, true)) InventorySynced(false);
    }

    private void InventorySynced(bool value)
    {
        var once = _onInventorySynced;
        _onInventorySynced = null;
        once?.Invoke(value);
    }

    private void ScoreSynced(bool value)
    {
        var once = _onScoreSynced;
        _onScoreSynced = null;
        once?.Invoke(value);
    }
}
