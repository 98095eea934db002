using System.Net;
using System.Net.Sockets;

namespace Quorvex.TestSupport;

/// <summary>Loopback ports for servers a test starts on a port of its choosing.</summary>
public static class Ports
{
    /// <summary>A port on 127.0.0.1 that was free a moment ago: the system's pick for a listener that is closed again.</summary>
    public static int Free()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
