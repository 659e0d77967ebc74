using System.Net;
using System.Net.Sockets;

namespace Kelvorn.Backend.Guards;

/// <summary>How a client's address is counted by the limits per address.</summary>
internal static class ClientAddress
{
    /// <summary>
    /// The key of an address: an IPv4 address as it is, an IPv6 client by its /64 (one client holds a whole one), an
    /// IPv4 address seen through IPv6 as the IPv4 address. Null (not limited) for none, and for loopback unless
    /// <paramref name="limitLoopback"/>: everything on this machine shares it.
    /// </summary>
    public static string? Key(IPAddress? address, bool limitLoopback)
    {
        if (address == null) return null;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address) && !limitLoopback) return null;
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        return Convert.ToHexString(address.GetAddressBytes(), 0, 8) + "/64";
    }
}
