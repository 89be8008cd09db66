using System.Net;
using System.Net.Sockets;

namespace Dicewyn.Launch;

/// <summary>Asks the OS for a free loopback TCP port.</summary>
public static class FreePort
{
    /// <summary>A port that was free a moment ago on 127.0.0.1.</summary>
    public static int Next()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
