/*
 * Builds a connected socket pair for tests of the server's WebSocket, without a web host or an
 * HTTP upgrade. OpenAsync makes the TCP connection and hands both ends to the constructor, which
 * wraps one in pipes and the other in a stream. The caller owns the pair and disposes it.
 */
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Dicewyn.Server.Sockets;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>
/// Two ends of one loopback TCP connection: the server's own WebSocket on pipes, as the socket middleware
/// sets it up, and the framework's client WebSocket (its raw stream too, for frames a client would not send).
/// </summary>
internal sealed class PipeSocketPair : IDisposable
{
    private readonly Socket serverSocket;
    private readonly Socket clientSocket;

    private PipeSocketPair(Socket serverSocket, Socket clientSocket, TimeProvider clock, WebSocketCreationOptions client)
    {
        this.serverSocket = serverSocket;
        this.clientSocket = clientSocket;
        var network = new NetworkStream(serverSocket, ownsSocket: true);
        // Only the server end gets the clock, so a test can move its time by hand.
        Server = new PipeWebSocket(new StreamPipe(PipeReader.Create(network), PipeWriter.Create(network)), serverSocket.Dispose, clock);
        ClientStream = new NetworkStream(clientSocket, ownsSocket: true);
        Client = WebSocket.CreateFromStream(ClientStream, client);
    }

    public PipeWebSocket Server { get; }

    public NetworkStream ClientStream { get; }

    public WebSocket Client { get; }

    public static async Task<PipeSocketPair> OpenAsync(TimeProvider clock, WebSocketCreationOptions? client = null)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free one, so tests running side by side do not collide.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // The listen backlog completes the connection, so connecting can be awaited before
        // accepting.
        await socket.ConnectAsync(listener.LocalEndPoint!);
        return new PipeSocketPair(await listener.AcceptAsync(), socket, clock, client ?? new WebSocketCreationOptions { IsServer = false });
    }

    public void Dispose()
    {
        // WebSockets go before the streams and sockets under them. Some sockets are disposed
        // twice, which .NET allows.
        Server.Dispose();
        Client.Dispose();
        ClientStream.Dispose();
        serverSocket.Dispose();
        clientSocket.Dispose();
    }

    private sealed record StreamPipe(PipeReader Input, PipeWriter Output) : IDuplexPipe;
}
