namespace Kelvorn.Network.Wire;

/// <summary>First byte of every packet.</summary>
internal enum PacketKind : byte
{
    // client to server
    Rpc = 1,
    State = 2,
    TimeRequest = 3,

    // server to client
    Welcome = 10,
    RpcFromServer = 11,
    StateFromServer = 12,
    Spawn = 13,
    Despawn = 14,
    TimeReply = 15,

    // the states forwarded to one peer in one server tick, one after another
    StateBundle = 16,

    // the reliable packets queued for one peer since the last flush, each after its length, in order
    ReliableBundle = 17,
}
