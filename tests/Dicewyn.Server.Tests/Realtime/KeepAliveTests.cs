using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Dicewyn.Server.Realtime;
using Dicewyn.Server.Sockets;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>
/// The registry drops sockets that stay silent past the keep-alive, and ones that never sign in, on the
/// server's clock (moved by hand here); the sockets are real ones on loopback.
/// </summary>
public sealed class KeepAliveTests
{
    private static readonly RealtimeOptions Limits = new() { KeepAliveSeconds = 15, AuthenticationSeconds = 10 };

    public static TheoryData<string, double[], double, bool> Cases => new()
    {
        // name, seconds at which the client sends a message, time checked, still open then
        { "never signs in, within its time", [], 9.9, true },
        { "never signs in, past its time", [], 10.1, false },
        { "signed in and silent, within the keep-alive", [0], 14.9, true },
        { "signed in and silent, past the keep-alive", [0], 15.1, false },
        { "a message moves the keep-alive on", [0, 10], 24.9, true },
        { "silent again after its last message", [0, 10], 25.1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Silent_and_unauthenticated_sockets_are_dropped_on_time(string name, double[] sends, double checkAt, bool open)
    {
        _ = name;
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        using var registry = new ConnectionRegistry(Options.Create(Limits), clock);
        await registry.StartAsync(CancellationToken.None);
        using var pair = await SocketPair.OpenAsync();
        var peer = new SignInOnAnyMessage(pair.Server, clock);
        registry.Add(peer);
        var running = peer.RunAsync(CancellationToken.None);

        var elapsed = 0.0;
        foreach (var at in sends)
        {
            clock.Advance(TimeSpan.FromSeconds(at - elapsed));
            elapsed = at;
            await pair.Client.SendAsync("{}"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
            await peer.Received.WaitAsync(TimeSpan.FromSeconds(10));
        }

        clock.Advance(TimeSpan.FromSeconds(checkAt - elapsed));
        Assert.Equal(open, pair.Server.State == WebSocketState.Open);
        if (!open)
        {
            await running.WaitAsync(TimeSpan.FromSeconds(10));
        }
    }

    private sealed class SignInOnAnyMessage(WebSocket socket, TimeProvider clock)
        : WebSocketPeer(socket, Limits, clock)
    {
        public SemaphoreSlim Received { get; } = new(0);

        protected override Task OnMessageAsync(ReadOnlyMemory<byte> message)
        {
            IsAuthenticated = true;
            Received.Release();
            return Task.CompletedTask;
        }

        protected override Task OnClosedAsync() => Task.CompletedTask;

        protected override void SendProblem(PeerProblem problem, string message)
        {
        }

        protected override Task LeaveServiceAsync() => Task.CompletedTask;
    }

    /// <summary>Two ends of one loopback TCP connection, each speaking WebSocket.</summary>
    private sealed class SocketPair : IDisposable
    {
        private readonly Socket serverSocket;
        private readonly Socket clientSocket;

        private SocketPair(Socket serverSocket, Socket clientSocket)
        {
            this.serverSocket = serverSocket;
            this.clientSocket = clientSocket;
            Server = WebSocket.CreateFromStream(new NetworkStream(serverSocket, ownsSocket: true), new WebSocketCreationOptions { IsServer = true });
            Client = WebSocket.CreateFromStream(new NetworkStream(clientSocket, ownsSocket: true), new WebSocketCreationOptions { IsServer = false });
        }

        public WebSocket Server { get; }

        public WebSocket Client { get; }

        public static async Task<SocketPair> OpenAsync()
        {
            using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(1);
            var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await client.ConnectAsync(listener.LocalEndPoint!);
            return new SocketPair(await listener.AcceptAsync(), client);
        }

        public void Dispose()
        {
            Server.Dispose();
            Client.Dispose();
            serverSocket.Dispose();
            clientSocket.Dispose();
        }
    }
}
