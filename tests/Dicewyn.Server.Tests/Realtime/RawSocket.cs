/*
 * Opens one text-frame WebSocket to a server under test, sends strings or raw bytes as they are
 * given, and hands incoming messages back as JSON. ConnectAsync is the way in, as the constructor
 * is private, and disposal drops the connection. Each single connect, send or receive has its own
 * 20 second limit; running into it throws, while a closed or dropped connection reads as null.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>A bare WebSocket for saying what the real clients never would.</summary>
public sealed class RawSocket : IAsyncDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private readonly ClientWebSocket socket = new();

    private RawSocket()
    {
        // Zero turns off the client's own keep-alive frames, so a test that sends nothing is truly
        // silent on the wire.
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
    }

    public WebSocketState State => socket.State;

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    public string? CloseDescription => socket.CloseStatusDescription;

    public static async Task<RawSocket> ConnectAsync(string server, string path, string? origin = null)
    {
        var raw = new RawSocket();
        if (origin is not null)
        {
            raw.socket.Options.SetRequestHeader("Origin", origin);
        }

        using var limit = new CancellationTokenSource(Limit);
        await raw.socket.ConnectAsync(new Uri(server.Replace("http://", "ws://", StringComparison.Ordinal) + path), limit.Token);
        return raw;
    }

    public async Task SendAsync(string json)
    {
        using var limit = new CancellationTokenSource(Limit);
        await socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, limit.Token);
    }

    /// <summary>
    /// The bytes go out marked as text without any check, so a test can send a text frame that is
    /// not valid UTF-8 or not JSON.
    /// </summary>
    public async Task SendBytesAsync(byte[] bytes)
    {
        using var limit = new CancellationTokenSource(Limit);
        await socket.SendAsync(bytes, WebSocketMessageType.Text, true, limit.Token);
    }

    /// <summary>The next message, or null once the server closed.</summary>
    public async Task<JsonElement?> ReceiveAsync()
    {
        using var limit = new CancellationTokenSource(Limit);
        var buffer = new byte[256 * 1024];
        var count = 0;
        ValueWebSocketReceiveResult result;
        try
        {
            // A message may arrive in several pieces; each is written behind the bytes already
            // read until the end is flagged.
            do
            {
                result = await socket.ReceiveAsync(buffer.AsMemory(count), limit.Token);
                count += result.Count;
            }
            while (!result.EndOfMessage);
        }
        catch (WebSocketException)
        {
            // Dropped by the server.
            return null;
        }

        if (result.MessageType == WebSocketMessageType.Close)
        {
            return null;
        }

        using var doc = JsonDocument.Parse(buffer.AsMemory(0, count));
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>Reads until a message of kind <paramref name="type"/> arrives (null when the socket closed first).</summary>
    public async Task<JsonElement?> ReceiveOfTypeAsync(string type)
    {
        while (await ReceiveAsync() is { } message)
        {
            // Messages of other kinds are read and thrown away, so a later call cannot find them.
            if (message.GetProperty("t").GetString() == type)
            {
                return message;
            }
        }

        return null;
    }

    public static string Auth(string user, string username, string token, string version = "1.4") =>
        JsonSerializer.Serialize(new { t = "auth", userId = user, username, token, version });

    public async ValueTask DisposeAsync()
    {
        // Abort skips the closing handshake, so disposal never waits for the server.
        socket.Abort();
        socket.Dispose();
        await Task.CompletedTask;
    }
}
