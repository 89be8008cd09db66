using System.Diagnostics;
using System.Globalization;
using Dicewyn.Bench.Harness;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// A share of the "connections" scenario in a process of its own (one process may hold only so many
/// sockets): signs its players in, prints "signed in", waits for the --go file, connects, prints
/// "held N failed F by node N0,N1,... failed F0,F1,...", then "open N by node N0,N1,..." twice a second (per
/// server of --servers, in that order); when the file GO.rooms appears it seats its sockets in rooms and prints
/// "in rooms N failed F retried R" (R: requests sent again after the server said it was busy). It keeps them alive until it is ended (at most half an hour).
/// Options: --servers (comma-separated URLs), --connections, --users, --source (last byte of 127.0.0.x), --go,
/// --in-flight (handshakes at a time, 256; half as many pairs at a time sit down in rooms).
/// </summary>
public sealed class ConnectionsPartScenario : IBenchScenario
{
    public string Name => "connections-part";

    public string Description => "(started by connections) holds a share of its sockets";

    public async Task<int> RunAsync(BenchContext context)
    {
        var servers = context.Text("servers", context.Server.ToString()).Split(',').Select(s => new Uri(s)).ToArray();
        var count = (int)context.Number("connections", 5000);
        var users = (int)context.Number("users", 100);
        var source = (byte)context.Number("source", 10);
        var inFlight = (int)context.Number("in-flight", 256);
        LocalServer.RaiseOpenFiles(0, (ulong)count + 1000);
        var players = await BenchAccounts.SignInAsync(servers[0], users, context.Cancel);
        Console.WriteLine("signed in");
        var go = context.Text("go", string.Empty);
        // The other workers may take long to sign in on a busy machine.
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10)))
        {
            while (go.Length > 0 && !File.Exists(go))
            {
                await Task.Delay(50, limit.Token);
            }
        }

        var idle = new IdleSockets();
        await idle.ConnectAsync(servers, count, new([127, 0, 0, source]), players, $"part {source}", inFlight, context.Cancel);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"held {idle.Open} failed {idle.Failed} by node {string.Join(',', idle.OpenByNode())} failed {string.Join(',', idle.FailedByNode())}"));

        // Held until the parent ends this process.
        var rooms = go + ".rooms";
        var seated = false;
        var holding = Stopwatch.StartNew();
        while (holding.Elapsed < TimeSpan.FromMinutes(30))
        {
            if (!seated && go.Length > 0 && File.Exists(rooms))
            {
                seated = true;
                var (inRooms, failed) = await idle.EnterRoomsAsync($"hold-{source}-{Guid.NewGuid():N}", Math.Max(1, inFlight / 2), context.Cancel);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"in rooms {inRooms} failed {failed} retried {idle.Retried}"));
            }

            var open = idle.OpenByNode();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"open {open.Sum()} by node {string.Join(',', open)}"));
            await Task.Delay(500, context.Cancel);
        }

        idle.AbortAll();
        return 0;
    }
}
