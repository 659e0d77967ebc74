namespace Kelvorn.Network;

/// <summary>Who a server message goes to: one peer, every peer that has the view, or all of them but one.</summary>
public readonly record struct NetTarget(NetTargetKind Kind, int PeerId)
{
    public static NetTarget All => new(NetTargetKind.All, 0);

    public static NetTarget One(int peerId) => new(NetTargetKind.One, peerId);

    public static NetTarget AllBut(int peerId) => new(NetTargetKind.AllBut, peerId);

    /// <summary>Whether a peer is addressed.</summary>
    public bool Includes(int peerId) => Kind switch
    {
        NetTargetKind.One => peerId == PeerId,
        NetTargetKind.AllBut => peerId != PeerId,
        _ => true,
    };
}

/// <summary>The kinds of server targets.</summary>
public enum NetTargetKind : byte
{
    All,
    One,
    AllBut,
}
