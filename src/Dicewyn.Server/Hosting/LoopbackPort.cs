using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Dicewyn.Server.Hosting;

/// <summary>Picks a loopback TCP port that nothing listens on, for a listener that binds it a moment later.</summary>
public static class LoopbackPort
{
    // Linux hands out local ports of outgoing connections from 32768 up; a port below that range can
    // be taken between the check and the bind only by another listener, never by a client socket.
    private const int First = 10000;
    private const int PastLast = 32768;

    // Two callers in one process that pick before either binds must not get the same port.
    private static readonly ConcurrentDictionary<int, bool> HandedOut = new();

    /// <summary>A port that was free a moment ago on 127.0.0.1.</summary>
    public static int PickFree()
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var port = Random.Shared.Next(First, PastLast);
            if (!HandedOut.TryAdd(port, true))
            {
                continue;
            }
            try
            {
                using var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                return port;
            }
            catch (SocketException)
            {
            }
        }
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
