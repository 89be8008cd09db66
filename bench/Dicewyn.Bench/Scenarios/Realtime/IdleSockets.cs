using System.Net;
using System.Net.WebSockets;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>Authenticated room sockets that do nothing but keep alive as the game does, spread over one or more server nodes, in no room or two by two in rooms.</summary>
internal sealed class IdleSockets
{
    private readonly List<BenchSocket> sockets = [];
    private readonly Dictionary<BenchSocket, Joined> joined = [];
    private const int BusyAttempts = 4;
    private readonly Lock gate = new();
    private int[] failedByNode = [];

    public int Failed { get; private set; }

    /// <summary>Room requests the server answered with "busy; try again" and that were sent again.</summary>
    public int Retried => retried;

    private int retried;
    private int ended;
    private volatile bool aborting;

    public int Open => sockets.Count(s => s.State == WebSocketState.Open);

    /// <summary>Open sockets to each server node, in the order the servers were given.</summary>
    public int[] OpenByNode()
    {
        var open = new int[failedByNode.Length];
        lock (gate)
        {
            foreach (var socket in sockets.Where(s => s.State == WebSocketState.Open))
            {
                open[joined[socket].Node]++;
            }
        }

        return open;
    }

    /// <summary>Sockets to each server node that could not connect or authenticate.</summary>
    public int[] FailedByNode()
    {
        lock (gate)
        {
            return [.. failedByNode];
        }
    }

    public static Uri RealtimeUri(Uri server) =>
        new(server.ToString().Replace("http", "ws", StringComparison.Ordinal).TrimEnd('/') + "/realtime");

    /// <summary>Connects and authenticates <paramref name="count"/> sockets, at most <paramref name="inFlight"/> handshakes at a time.</summary>
    public async Task ConnectAsync(IReadOnlyList<Uri> servers, int count, IPAddress source, IReadOnlyList<(string PlayerId, string Token)> players, string label, int inFlight, CancellationToken cancel)
    {
        var hello = players.Select(p => RealtimeCodec.Encode(new AuthenticateRequest(p.PlayerId, p.PlayerId, p.Token, "1.4"))).ToArray();
        var uris = servers.Select(RealtimeUri).ToArray();
        failedByNode = new int[uris.Length];
        using var throttle = new SemaphoreSlim(inFlight);
        var started = DateTime.UtcNow;
        var done = 0;
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await throttle.WaitAsync(cancel);
            try
            {
                var socket = await BenchSocket.ConnectAsync(uris[i % uris.Length], source, cancel);
                var master = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var inRoom = new Joined(i, i % uris.Length);
                var receiving = socket.ReceiveLoopAsync(
                    frame =>
                    {
                        // A room's notice names its master client too, so it is looked for first.
                        if (frame.Span.IndexOf("\"joined\""u8) >= 0)
                        {
                            inRoom.Seen.TrySetResult();
                        }
                        else if (frame.Span.IndexOf("\"master\""u8) >= 0)
                        {
                            master.TrySetResult();
                        }
                        else if (frame.Span.IndexOf("\"failed\""u8) >= 0)
                        {
                            inRoom.Seen.TrySetException(new IOException("The server refused the room: " + System.Text.Encoding.UTF8.GetString(frame.Span)));
                        }
                    },
                    bufferBytes: 256);
                await socket.SendAsync(hello[i % hello.Length]);
                await master.Task.WaitAsync(TimeSpan.FromSeconds(30), cancel);
                lock (gate)
                {
                    sockets.Add(socket);
                    joined[socket] = inRoom;
                }

                _ = ReportEndAsync(receiving, inRoom, $"{label}: socket {i}");
                if (Interlocked.Increment(ref done) % 2000 == 0)
                {
                    Console.WriteLine($"{label}: {done} authenticated after {(DateTime.UtcNow - started).TotalSeconds:0.0}s");
                }
            }
            catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException or HttpRequestException or IOException)
            {
                lock (gate)
                {
                    failedByNode[i % uris.Length]++;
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

    /// <summary>
    /// Seats the held sockets two by two in rooms of their own (the first creates, the second joins;
    /// neighbours are different players), at most <paramref name="inFlight"/> pairs at a time; returns how many sit in a room.
    /// </summary>
    public async Task<(int Seated, int Failed)> EnterRoomsAsync(string prefix, int inFlight, CancellationToken cancel)
    {
        // In the order they were started, so that neighbours are different players.
        BenchSocket[] all;
        lock (gate)
        {
            all = [.. sockets.OrderBy(s => joined[s].Index)];
        }

        var seated = 0;
        var failed = 0;
        using var throttle = new SemaphoreSlim(inFlight);
        await Task.WhenAll(Enumerable.Range(0, all.Length / 2).Select(async pair =>
        {
            await throttle.WaitAsync(cancel);
            try
            {
                var name = $"{prefix}-{pair}";
                foreach (var (socket, request) in new (BenchSocket, RealtimeRequest)[]
                {
                    (all[2 * pair], new CreateRoomRequest(name, 2, true, false, null, null)),
                    (all[(2 * pair) + 1], new JoinRoomRequest(name)),
                })
                {
                    // As a player would, a request the cluster was too busy for is sent again a little later.
                    for (var attempt = 1; ; attempt++)
                    {
                        var seen = joined[socket].Expect();
                        await socket.SendAsync(RealtimeCodec.Encode(request));
                        try
                        {
                            await seen.WaitAsync(TimeSpan.FromSeconds(30), cancel);
                            break;
                        }
                        catch (IOException e) when (attempt < BusyAttempts && e.Message.Contains("try again", StringComparison.Ordinal))
                        {
                            Interlocked.Increment(ref retried);
                            await Task.Delay(TimeSpan.FromSeconds(attempt), cancel);
                        }
                        catch (IOException e) when (attempt > 1 && e.Message.Contains("Already in this game", StringComparison.Ordinal))
                        {
                            // The busy answer came after the room had taken the player in after all.
                            break;
                        }
                    }

                    Interlocked.Increment(ref seated);
                }
            }
            catch (Exception e) when (e is WebSocketException or TimeoutException or IOException or ObjectDisposedException)
            {
                if (Interlocked.Increment(ref failed) <= 3)
                {
                    Console.WriteLine($"pair {pair} not seated: {e.Message}");
                }
            }
            finally
            {
                throttle.Release();
            }
        }));
        return (seated, failed);
    }

    // A held socket that ends says why (the first few of this process), and a room request it waits for fails at once.
    private async Task ReportEndAsync(Task<string> receiving, Joined socket, string label)
    {
        var why = await receiving;
        if (aborting)
        {
            return;
        }

        socket.Seen.TrySetException(new IOException(why));
        if (Interlocked.Increment(ref ended) <= 3)
        {
            Console.WriteLine($"{label} {why}");
        }
    }

    public void AbortAll()
    {
        aborting = true;
        lock (gate)
        {
            foreach (var socket in sockets)
            {
                socket.Abort();
            }
        }
    }

    /// <summary>A socket's place in the order of connecting (which player it is), its server node and its next room joined.</summary>
    private sealed class Joined(int index, int node)
    {
        public int Index { get; } = index;

        public int Node { get; } = node;

        public TaskCompletionSource Seen { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>The answer to the room request about to be sent.</summary>
        public Task Expect()
        {
            if (Seen.Task.IsCompleted)
            {
                Seen = new(TaskCreationOptions.RunContinuationsAsynchronously);
            }

            return Seen.Task;
        }
    }
}
