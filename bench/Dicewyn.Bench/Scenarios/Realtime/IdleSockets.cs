using System.Net;
using System.Net.WebSockets;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>Authenticated room sockets that do nothing but ping, spread over one or more server nodes.</summary>
internal sealed class IdleSockets
{
    private readonly List<BenchSocket> sockets = [];
    private readonly Lock gate = new();

    public int Failed { get; private set; }

    public int Open => sockets.Count(s => s.State == WebSocketState.Open);

    public static Uri RealtimeUri(Uri server) =>
        new(server.ToString().Replace("http", "ws", StringComparison.Ordinal).TrimEnd('/') + "/realtime");

    public async Task ConnectAsync(IReadOnlyList<Uri> servers, int count, IPAddress source, IReadOnlyList<(string PlayerId, string Token)> players, string label, CancellationToken cancel)
    {
        var hello = players.Select(p => RealtimeCodec.Encode(new AuthenticateRequest(p.PlayerId, p.PlayerId, p.Token, "1.4"))).ToArray();
        var uris = servers.Select(RealtimeUri).ToArray();
        using var throttle = new SemaphoreSlim(256);
        var started = DateTime.UtcNow;
        var done = 0;
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await throttle.WaitAsync(cancel);
            try
            {
                var socket = await BenchSocket.ConnectAsync(uris[i % uris.Length], source, cancel);
                var master = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _ = socket.ReceiveLoopAsync(
                    frame =>
                    {
                        if (frame.Span.IndexOf("\"master\""u8) >= 0)
                        {
                            master.TrySetResult();
                        }
                    },
                    bufferBytes: 256);
                await socket.SendAsync(hello[i % hello.Length]);
                await master.Task.WaitAsync(TimeSpan.FromSeconds(30), cancel);
                lock (gate)
                {
                    sockets.Add(socket);
                }

                if (Interlocked.Increment(ref done) % 2000 == 0)
                {
                    Console.WriteLine($"{label}: {done} authenticated after {(DateTime.UtcNow - started).TotalSeconds:0.0}s");
                }
            }
            catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException or HttpRequestException or IOException)
            {
                lock (gate)
                {
                    if (++Failed <= 3)
                    {
                        Console.WriteLine($"{label}: socket {i} failed: {e.Message}");
                    }
                }
            }
            finally
            {
                throttle.Release();
            }
        }));
    }

    /// <summary>Pings every socket every few seconds (the server drops silent ones) until <paramref name="stop"/>.</summary>
    public async Task KeepAliveAsync(CancellationToken stop)
    {
        try
        {
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(4));
            while (await timer.WaitForNextTickAsync(stop))
            {
                BenchSocket[] all;
                lock (gate)
                {
                    all = [.. sockets];
                }

                foreach (var chunk in all.Chunk(500))
                {
                    await Task.WhenAll(chunk.Select(s => SafeSend(s, BenchSocket.Ping)));
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Done holding.
        }
    }

    public void AbortAll()
    {
        lock (gate)
        {
            foreach (var socket in sockets)
            {
                socket.Abort();
            }
        }
    }

    private static async Task SafeSend(BenchSocket socket, byte[] frame)
    {
        try
        {
            await socket.SendAsync(frame);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            // Counted as not open at the end.
        }
    }
}
