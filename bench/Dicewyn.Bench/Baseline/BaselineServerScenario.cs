/*
 * Serves as the child process that BaselineHost launches and the latency scenarios measure
 * against. RunAsync builds the web app, starts it, prints the ready line its launcher waits for,
 * then blocks on standard input until that closes. Each WebSocket on /echo becomes an End placed
 * in a Pair found by key, and RelayAsync then loops on it, passing every message to whichever End
 * the Pair names as the other. The pairs dictionary is shared by all connections, and a Pair's two
 * slots change only under its lock.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using Dicewyn.Bench.Harness;
using Dicewyn.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Dicewyn.Bench.Baseline;

/// <summary>
/// The floor the latency scenarios are compared with: Kestrel with the game server's socket settings
/// and no logic. <c>/health</c> answers at once; <c>/echo?pair=KEY</c> is a WebSocket whose messages go
/// as they are to the other socket of the same key (or back to the sender while it has no partner).
/// Options: --port.
/// </summary>
public sealed class BaselineServerScenario : IBenchScenario
{
    public const string ReadyLine = "baseline listening";

    public string Name => "baseline-server";

    public string Description => "(started by the latency scenarios) bare Kestrel: /health and a WebSocket echo-relay";

    public async Task<int> RunAsync(BenchContext context)
    {
        // With no --port this is 0, which lets the system pick a free port; app.Urls shows the
        // real one once the app has started.
        var port = (int)context.Number("port", 0);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.UseInlineSocketWork();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        await using var app = builder.Build();
        app.UseWebSockets();
        app.MapGet("/health", () => Results.Text("{\"status\":\"ok\"}", "application/json"));
        var pairs = new ConcurrentDictionary<string, Pair>(StringComparer.Ordinal);
        app.Map("/echo", async http =>
        {
            if (!http.WebSockets.IsWebSocketRequest)
            {
                http.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }

            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            var end = new End(socket);
            var key = http.Request.Query["pair"].ToString();
            // Sockets that name the same key get the same Pair, while one without a key gets a
            // Pair of its own, outside the dictionary, and so hears only itself.
            var pair = key.Length == 0 ? new Pair() : pairs.GetOrAdd(key, _ => new Pair());
            pair.Enter(end);
            try
            {
                await RelayAsync(end, pair);
            }
            finally
            {
                pair.Leave(end);
                if (key.Length > 0 && pair.IsEmpty)
                {
                    // Removes the entry only if the key still maps to this very Pair, so a newer
                    // Pair under the same key is left alone.
                    pairs.TryRemove(new KeyValuePair<string, Pair>(key, pair));
                }
            }
        });

        await app.StartAsync(context.Cancel);
        // Printed only after StartAsync, because BaselineHost takes a line beginning with
        // ReadyLine as leave to connect.
        Console.WriteLine($"{ReadyLine} on {app.Urls.First()}");

        // Ends with its launcher: the launcher holds this process's standard input open.
        await Console.In.ReadToEndAsync(context.Cancel);
        await app.StopAsync(CancellationToken.None);
        return 0;
    }

    private static async Task RelayAsync(End end, Pair pair)
    {
        var buffer = new byte[16 * 1024];
        while (end.Socket.State == WebSocketState.Open)
        {
            // Fragments are gathered one behind the other: after pieces of 100 and 50 bytes, the
            // second lies at offset 100 and count is 150.
            var count = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                result = await end.Socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                count += result.Count;
            }
            while (!result.EndOfMessage && count < buffer.Length);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                return;
            }

            // Awaited before the next receive, since that reuses the same buffer; it also keeps
            // one sender's messages in order.
            await (pair.Other(end) ?? end).SendAsync(buffer.AsMemory(0, count));
        }
    }

    /// <summary>One socket; the two ends of a pair both send to it, so sends take turns.</summary>
    private sealed class End(WebSocket socket)
    {
        /// <summary>
        /// A WebSocket allows one send at a time beside one receive, so only sends pass through
        /// this gate and RelayAsync's receive never waits for it.
        /// </summary>
        private readonly SemaphoreSlim gate = new(1, 1);

        public WebSocket Socket { get; } = socket;

        public async Task SendAsync(ReadOnlyMemory<byte> message)
        {
            await gate.WaitAsync();
            try
            {
                await Socket.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None);
            }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
            {
                // The receiver went away; its own loop ends.
            }
            finally
            {
                gate.Release();
            }
        }
    }

    private sealed class Pair
    {
        private readonly Lock gate = new();
        private End? first;
        private End? second;

        public bool IsEmpty
        {
            get
            {
                lock (gate)
                {
                    return first is null && second is null;
                }
            }
        }

        public void Enter(End end)
        {
            lock (gate)
            {
                if (first is null)
                {
                    first = end;
                }
                else
                {
                    // A third End of the same key finds both slots taken and is not stored, so
                    // Other gives null for it and its messages return to itself.
                    second ??= end;
                }
            }
        }

        /// <summary>
        /// Frees the slot for a later End of the same key; an End that holds neither slot changes
        /// nothing.
        /// </summary>
        public void Leave(End end)
        {
            lock (gate)
            {
                if (first == end)
                {
                    first = null;
                }
                else if (second == end)
                {
                    second = null;
                }
            }
        }

        public End? Other(End end)
        {
            lock (gate)
            {
                // With A first and B second, Other(A) is B; once A has left, Other(B) is null and
                // B's messages echo back to it.
                return end == first ? second : end == second ? first : null;
            }
        }
    }
}
