using System.Net;
using System.Net.Sockets;

namespace Quorvex.Maker.Limits;

/// <summary>
/// The client a limit counts: its address as the connection (or a proxy named in KnownProxies) gives it, an IPv4
/// address mapped into IPv6 as plain IPv4, and an IPv6 address by its /64, which one client usually holds whole.
/// </summary>
public static class ClientAddress
{
    public static string Key(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public static string Key(HttpContext context) => Key(context.Connection.RemoteIpAddress);
}
