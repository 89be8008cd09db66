using System.Net.WebSockets;
using System.Text.Json;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>
/// A bare connection to the room service that sends whatever requests a test writes, with none of the game
/// client's own checks in between, and keeps every notice it receives.
/// </summary>
public sealed class RawRoomSocket : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly byte[] buffer = new byte[WireLimits.MaxFrameBytes];

    /// <summary>Every notice received so far, in order.</summary>
    public List<RealtimeNotice> Seen { get; } = [];

    /// <summary>Connects and authenticates as the given account; the master notice has arrived when it returns.</summary>
    public static async Task<RawRoomSocket> ConnectAsync(GameServer server, string id, string token)
    {
        var raw = new RawRoomSocket();
        var url = new UriBuilder(server.Url) { Scheme = "ws", Path = "/realtime" }.Uri;
        await raw.socket.ConnectAsync(url, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(30));
        await raw.SendAsync(new AuthenticateRequest(id, id, token, "1.4"));
        await raw.NextAsync<ConnectedToMasterNotice>();
        return raw;
    }

    public Task SendAsync(RealtimeRequest request) =>
        socket.SendAsync(JsonSerializer.SerializeToUtf8Bytes(request, RealtimeJson.Default.RealtimeRequest), WebSocketMessageType.Text, true, CancellationToken.None)
            .WaitAsync(TimeSpan.FromSeconds(30));

    /// <summary>Reads notices until one of that kind arrives (within 30 seconds) and returns it.</summary>
    public async Task<T> NextAsync<T>()
        where T : RealtimeNotice
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                result = await socket.ReceiveAsync(buffer.AsMemory(length), limit.Token);
                length += result.Count;
            }
            while (!result.EndOfMessage);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                throw new InvalidOperationException("The room service closed the connection");
            }
            if (JsonSerializer.Deserialize(buffer.AsSpan(0, length), RealtimeJson.Default.RealtimeNotice) is { } notice)
            {
                Seen.Add(notice);
                if (notice is T wanted)
                {
                    return wanted;
                }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException)
        {
            // Gone already.
        }
        socket.Dispose();
    }
}
