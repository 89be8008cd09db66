using System.Net;
using System.Net.Sockets;

namespace Dicewyn.Launch;

/// <summary>HTTP connections from a chosen loopback address (127.0.0.x), so that one process can act as many clients.</summary>
public static class LoopbackSource
{
    /// <summary>A handler whose connections all leave from 127.0.0.<paramref name="lastByte"/>.</summary>
    public static SocketsHttpHandler Handler(byte lastByte, int maxConnections = 256) =>
        Handler(new IPAddress([127, 0, 0, lastByte]), maxConnections);

    /// <summary>A handler whose connections all leave from <paramref name="from"/>, a loopback address.</summary>
    public static SocketsHttpHandler Handler(IPAddress from, int maxConnections = 256)
    {
        if (!IPAddress.IsLoopback(from))
        {
            throw new ArgumentException("Only loopback sources", nameof(from));
        }
        return new SocketsHttpHandler
        {
            UseProxy = false,
            MaxConnectionsPerServer = maxConnections,
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
    }
}
