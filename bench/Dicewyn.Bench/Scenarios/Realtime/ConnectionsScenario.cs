using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Idle authenticated room sockets held at once, and the server's resident memory per socket. One
/// process may only hold as many sockets as its open-file limit allows, so the sockets live in worker
/// processes (--per-process each), and with --nodes 2 or more the scenario starts its own cluster of that
/// many server nodes on a throw-away Redis and spreads the sockets over them.
/// After a hold outside rooms the same sockets sit down two by two in rooms and are held again; the
/// counts are those still open at the end of each hold, memory is per socket over the server's before
/// any was opened, and cores is the servers' CPU time over the hold. What sitting in a room adds to a socket
/// is printed apart (room_kb_per_connection: the growth from the hold outside rooms to the hold in them).
/// Options: --connections (20000), --nodes (2 from 18,000 sockets on, else 1: the harness's server),
/// --per-process (7000), --users (100 per worker), --hold (10 s), --rooms (true; false holds outside rooms only).
/// </summary>
public sealed class ConnectionsScenario : IBenchScenario
{
    public string Name => "connections";

    public string Description => "idle authenticated room sockets held; prints connections and KB of server memory per connection";

    public async Task<int> RunAsync(BenchContext context)
    {
        var count = (int)context.Number("connections", 20000);
        // One process holds at most its open-file limit of sockets (20,000 here, less what the server
        // itself keeps open), so beyond that the sockets go to a cluster of two nodes on this machine.
        var nodes = (int)context.Number("nodes", count >= 18000 && !context.Options.ContainsKey("server") ? 2 : 1);
        var perProcess = (int)context.Number("per-process", 7000);
        var users = (int)context.Number("users", 100);
        var hold = TimeSpan.FromSeconds(context.Number("hold", 10));
        var rooms = context.Text("rooms", "true") != "false";
        var settle = TimeSpan.FromSeconds(context.Number("settle", 30));

        await using var cluster = nodes > 1 ? await BenchCluster.StartAsync(nodes, context.Cancel) : null;
        var servers = cluster?.Urls ?? [context.Server];
        IReadOnlyList<LaunchedProcess> outputs = cluster?.Processes ?? (context.ServerProcess is { } one ? [one] : []);
        var pids = servers.Select(s => LocalServer.FindPid(s.Port)).OfType<int>().ToArray();
        foreach (var pid in pids)
        {
            Console.WriteLine($"connections: server pid {pid}, open-file limit {LocalServer.RaiseOpenFiles(pid, (ulong)(count / servers.Count) + 2000)}");
        }

        using var folder = new TempDirectory("dicewyn-bench-go");
        var go = Path.Combine(folder.Path, "go");
        var parts = (count + perProcess - 1) / perProcess;
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Bench.dll");
        var workers = new List<LaunchedProcess>();
        try
        {
            for (var k = 0; k < parts; k++)
            {
                var share = (count / parts) + (k < count % parts ? 1 : 0);
                workers.Add(LaunchedProcess.Start("dotnet",
                [
                    dll, "connections-part", "--server", servers[0].ToString(),
                    "--servers", string.Join(',', servers), "--connections", share.ToString(CultureInfo.InvariantCulture),
                    "--users", users.ToString(CultureInfo.InvariantCulture), "--source", (10 + k).ToString(CultureInfo.InvariantCulture), "--go", go,
                ]));
            }

            foreach (var worker in workers)
            {
                await worker.WaitForLineAsync(l => l == "signed in", TimeSpan.FromMinutes(3));
            }

            await Task.Delay(TimeSpan.FromSeconds(2), context.Cancel);
            var before = pids.Sum(LocalServer.ResidentKb);
            await File.WriteAllTextAsync(go, "go", context.Cancel);
            var failed = 0;
            foreach (var worker in workers)
            {
                var line = await worker.WaitForLineAsync(l => l.StartsWith("held ", StringComparison.Ordinal), TimeSpan.FromMinutes(4));
                failed += int.Parse(line.Split(' ')[3], CultureInfo.InvariantCulture);
            }

            Console.WriteLine($"connections: {count - failed} authenticated ({failed} failed) on {servers.Count} node(s) from {parts} processes; holding {hold.TotalSeconds:0}s");
            var outsideHeap = await SettleAsync(pids, outputs, settle, context.Cancel);
            var outside = await HoldAsync(workers, pids, hold, before, context.Cancel);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"connections: {outside.Open} open at the end of the hold, server resident memory {before / 1024.0:0.0} MB before, {outside.ResidentKb / 1024.0:0.0} MB holding, {outside.Cores:0.000} cores"));

            Held? inRooms = null;
            Settled? roomHeap = null;
            var seatFailed = 0;
            if (rooms)
            {
                await File.WriteAllTextAsync(go + ".rooms", "rooms", context.Cancel);
                var seated = 0;
                foreach (var worker in workers)
                {
                    var fields = (await worker.WaitForLineAsync(l => l.StartsWith("in rooms ", StringComparison.Ordinal), TimeSpan.FromMinutes(4))).Split(' ');
                    seated += int.Parse(fields[2], CultureInfo.InvariantCulture);
                    seatFailed += int.Parse(fields[4], CultureInfo.InvariantCulture);
                }

                foreach (var why in workers.SelectMany(w => w.Output.Where(l => l.Contains("not seated", StringComparison.Ordinal))).Take(3))
                {
                    Console.WriteLine("connections: " + why);
                }

                Console.WriteLine($"connections: {seated} seated two by two in rooms ({seatFailed} pairs failed); holding {hold.TotalSeconds:0}s");
                roomHeap = await SettleAsync(pids, outputs, settle, context.Cancel);
                inRooms = await HoldAsync(workers, pids, hold, before, context.Cancel);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"connections: {inRooms.Open} open in rooms at the end of the hold, server resident memory {inRooms.ResidentKb / 1024.0:0.0} MB, {inRooms.Cores:0.000} cores"));
            }

            var stillThere = workers.Count(w => !w.HasExited);
            Console.WriteLine($"connections: {stillThere}/{parts} workers alive");
            Console.WriteLine("machine: " + LocalServer.Machine());
            var roomFields = inRooms is null ? string.Empty : string.Create(CultureInfo.InvariantCulture,
                $" in_rooms={inRooms.Open} kb_per_connection_in_room={inRooms.KbPer:0.00} room_kb_per_connection={(inRooms.ResidentKb - outside.ResidentKb) / (double)Math.Max(inRooms.Open, 1):0.00} cores_in_rooms={inRooms.Cores:0.000} heap_mb_in_rooms={roomHeap?.HeapMb ?? double.NaN:0.0} settled_kb_per_connection_in_room={(roomHeap is null ? double.NaN : (roomHeap.ResidentKb - before) / (double)Math.Max(inRooms.Open, 1)):0.00}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scenario=connections connections={outside.Open} kb_per_connection={outside.KbPer:0.00} cores={outside.Cores:0.000} heap_mb={outsideHeap?.HeapMb ?? double.NaN:0.0}{roomFields}"));
            var asAsked = failed == 0 && seatFailed == 0 && stillThere == parts && outside.Open == count && (inRooms is null || inRooms.Open == count);
            return asAsked ? 0 : 1;
        }
        finally
        {
            foreach (var worker in workers)
            {
                worker.Kill();
                worker.Dispose();
            }
        }
    }

    /// <summary>Holds for <paramref name="hold"/>; then the sockets the workers still have open, the servers' memory and their CPU over the hold.</summary>
    private static async Task<Held> HoldAsync(List<LaunchedProcess> workers, int[] pids, TimeSpan hold, long before, CancellationToken cancel)
    {
        var cpu = pids.Sum(LocalServer.CpuSeconds);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(hold, cancel);
        var cores = (pids.Sum(LocalServer.CpuSeconds) - cpu) / clock.Elapsed.TotalSeconds;
        var resident = pids.Sum(LocalServer.ResidentKb);

        // The workers report twice a second; wait for a report made after the hold.
        await Task.Delay(TimeSpan.FromMilliseconds(600), cancel);
        var open = workers.Sum(w => w.Output.LastOrDefault(l => l.StartsWith("open ", StringComparison.Ordinal)) is { } line
            ? int.Parse(line[5..], CultureInfo.InvariantCulture) : 0);
        return new Held(open, resident, open > 0 ? (resident - before) / (double)open : double.NaN, cores);
    }

    /// <summary>
    /// Waits up to <paramref name="limit"/> for every server to trim its heap once the sockets have gone quiet (its
    /// "heap trimmed" log line); then their managed heap and committed memory summed, or null if one did not.
    /// </summary>
    private static async Task<Settled?> SettleAsync(int[] pids, IReadOnlyList<LaunchedProcess> servers, TimeSpan limit, CancellationToken cancel)
    {
        string? LastTrim(LaunchedProcess server) => server.Output.LastOrDefault(l => l.Contains("heap trimmed", StringComparison.Ordinal));
        var before = servers.Select(LastTrim).ToArray();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (servers.Count > 0 && clock.Elapsed < limit)
        {
            var now = servers.Select(LastTrim).ToArray();
            if (now.Zip(before).All(p => p.First is not null && p.First != p.Second))
            {
                var figures = now.Select(l => System.Text.RegularExpressions.Regex.Match(l!, @"managed heap (\d+) KB, committed (\d+) KB")).ToArray();
                double Mb(int group) => figures.Sum(m => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture)) / 1024;
                var settled = new Settled(Mb(1), Mb(2), pids.Sum(LocalServer.ResidentKb));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"connections: settled after {clock.Elapsed.TotalSeconds:0.0}s (the server trimmed its heap once quiet): managed heap {settled.HeapMb:0.0} MB, committed {settled.CommittedMb:0.0} MB, resident {settled.ResidentKb / 1024.0:0.0} MB"));
                return settled;
            }

            await Task.Delay(250, cancel);
        }

        Console.WriteLine($"connections: not settled within {limit.TotalSeconds:0}s (no heap trim)");
        return null;
    }

    private sealed record Settled(double HeapMb, double CommittedMb, long ResidentKb);

    private sealed record Held(int Open, long ResidentKb, double KbPer, double Cores);
}
