using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Idle authenticated room sockets held at once, and the server's resident memory per socket. One
/// process may only hold as many sockets as its open-file limit allows, so the sockets live in worker
/// processes (--per-process each, one loopback source address each), and with --nodes 2 or more the
/// scenario starts its own cluster of that many server nodes on a throw-away Redis (on the harness's server
/// cores) and spreads the sockets over them.
/// After a hold outside rooms the same sockets sit down two by two in rooms and are held again; the
/// counts are those still open at the end of each hold, memory is per socket over the server's before
/// any was opened, and cores is the servers' CPU time over the hold, each per node and in total. What sitting
/// in a room adds to a socket is printed apart (room_kb_per_connection: the growth from the hold outside rooms
/// to the hold in them).
/// Options: --connections (20000), --nodes (as many as the open-file limit needs, 2 or more from a node's
/// share on; else 1: the harness's server), --per-process (7000), --users (100 per worker), --hold (10 s),
/// --rooms (true; false holds outside rooms only), --in-flight (1024: handshakes at a time over all workers; half
/// as many pairs at a time sit down in rooms).
/// </summary>
public sealed class ConnectionsScenario : IBenchScenario
{
    // Descriptors a node keeps for other things than room sockets (its store, the silo, Redis, the backend), and more.
    private const int NodeReserve = 2000;

    public string Name => "connections";

    public string Description => "idle authenticated room sockets held; prints connections and KB of server memory per connection, per node and in total";

    public async Task<int> RunAsync(BenchContext context)
    {
        var count = (int)context.Number("connections", 20000);
        var openFiles = (int)Math.Min(LocalServer.HardOpenFiles() ?? 65536, int.MaxValue);

        // One process holds at most its open-file limit of sockets (20,000 here, less what the server itself
        // keeps open), so beyond a node's share the sockets go to a cluster of as many nodes on this machine.
        var perNode = openFiles - NodeReserve;
        var nodes = (int)context.Number("nodes", count >= perNode && !context.Options.ContainsKey("server") ? Math.Max(2, (count + perNode - 1) / perNode) : 1);
        var perProcess = Math.Min((int)context.Number("per-process", 7000), Math.Min(openFiles - 1000, LocalServer.EphemeralPorts() ?? int.MaxValue));
        var users = (int)context.Number("users", 100);
        var hold = TimeSpan.FromSeconds(context.Number("hold", 10));
        var rooms = context.Text("rooms", "true") != "false";

        // Shared by the workers, so that the nodes see as many handshakes at a time however many workers there are.
        var inFlight = (int)context.Number("in-flight", 1024);

        await using var cluster = nodes > 1 ? await BenchCluster.StartAsync(nodes, context.Baseline.ServerCores, context.Cancel) : null;
        var servers = cluster?.Urls ?? [context.Server];
        var pids = servers.Select(s => LocalServer.FindPid(s.Port) ?? throw new InvalidOperationException($"No process of this machine listens on {s}")).ToArray();
        var share = (count + servers.Count - 1) / servers.Count;
        var tooMany = false;
        foreach (var pid in pids)
        {
            var limit = LocalServer.RaiseOpenFiles(pid, (ulong)share + (ulong)NodeReserve);
            Console.WriteLine($"connections: server pid {pid}, open-file limit {limit}" + (cluster is null ? string.Empty : $" on cores {context.Baseline.ServerCores ?? "any"}"));

            // The node refuses sockets past its budget (its limit less a headroom) as "server full".
            tooMany |= (ulong)share > limit - 1024;
        }

        if (tooMany)
        {
            Console.WriteLine($"connections: did not run as asked: {share} sockets per node are more than a node's open-file limit lets it hold; ask for more --nodes");
            return 1;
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
                // Whole pairs to each worker, so that every socket finds its partner for a room; an odd one is the last's.
                var pairs = count / 2;
                var part = (2 * ((pairs / parts) + (k < pairs % parts ? 1 : 0))) + (k == parts - 1 ? count % 2 : 0);
                workers.Add(LaunchedProcess.Start("dotnet",
                [
                    dll, "connections-part", "--server", servers[0].ToString(),
                    "--servers", string.Join(',', servers), "--connections", part.ToString(CultureInfo.InvariantCulture),
                    "--users", users.ToString(CultureInfo.InvariantCulture), "--source", (10 + k).ToString(CultureInfo.InvariantCulture), "--go", go,
                    "--in-flight", Math.Max(1, inFlight / parts).ToString(CultureInfo.InvariantCulture),
                ],
                // A worker only keeps idle sockets alive: the compact collector leaves the machine's memory to the servers.
                environment: new Dictionary<string, string> { ["DOTNET_gcServer"] = "0" }));
            }

            Console.WriteLine($"connections: {parts} worker processes of at most {perProcess} sockets, from 127.0.0.10 to 127.0.0.{9 + parts}");
            foreach (var worker in workers)
            {
                await worker.WaitForLineAsync(l => l == "signed in", TimeSpan.FromMinutes(10));
            }

            // What the nodes spend idle with no socket, over a hold as long, is their floor (membership, timers).
            await Task.Delay(TimeSpan.FromSeconds(2), context.Cancel);
            var idleCpu = pids.Select(LocalServer.CpuSeconds).ToArray();
            var idleClock = System.Diagnostics.Stopwatch.StartNew();
            await Task.Delay(hold, context.Cancel);
            var idleCores = pids.Select((pid, node) => (LocalServer.CpuSeconds(pid) - idleCpu[node]) / idleClock.Elapsed.TotalSeconds).ToArray();
            var before = pids.Select(LocalServer.ResidentKb).ToArray();
            await File.WriteAllTextAsync(go, "go", context.Cancel);
            var failedByNode = new int[servers.Count];
            foreach (var worker in workers)
            {
                // held N failed F by node N0,N1,... failed F0,F1,...
                var fields = (await worker.WaitForLineAsync(l => l.StartsWith("held ", StringComparison.Ordinal), TimeSpan.FromMinutes(15))).Split(' ');
                Add(failedByNode, fields[8]);
            }

            var failed = failedByNode.Sum();
            foreach (var why in workers.SelectMany(w => w.Output.Where(l => l.Contains(": socket ", StringComparison.Ordinal) && l.Contains(" failed: ", StringComparison.Ordinal))).Take(3))
            {
                Console.WriteLine("connections: " + why);
            }

            Console.WriteLine($"connections: {count - failed} authenticated ({failed} failed) on {servers.Count} node(s) from {parts} processes; holding {hold.TotalSeconds:0}s");
            var outside = await HoldAsync(workers, pids, hold, before, context.Cancel);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"connections: {outside.Open} open at the end of the hold, server resident memory {before.Sum() / 1024.0:0.0} MB before, {outside.ResidentKb / 1024.0:0.0} MB holding, {outside.Cores:0.000} cores"));
            Print("outside", outside, before, idleCores, pids, failedByNode);

            Held? inRooms = null;
            var seatFailed = 0;
            if (rooms)
            {
                await File.WriteAllTextAsync(go + ".rooms", "rooms", context.Cancel);
                var seated = 0;
                var retried = 0;
                foreach (var worker in workers)
                {
                    var fields = (await worker.WaitForLineAsync(l => l.StartsWith("in rooms ", StringComparison.Ordinal), TimeSpan.FromMinutes(15))).Split(' ');
                    seated += int.Parse(fields[2], CultureInfo.InvariantCulture);
                    seatFailed += int.Parse(fields[4], CultureInfo.InvariantCulture);
                    retried += int.Parse(fields[6], CultureInfo.InvariantCulture);
                }

                foreach (var why in workers.SelectMany(w => w.Output.Where(l => l.Contains("not seated", StringComparison.Ordinal))).Take(3))
                {
                    Console.WriteLine("connections: " + why);
                }

                Console.WriteLine($"connections: {seated} seated two by two in rooms ({seatFailed} pairs failed, {retried} requests sent again after \"busy\"); holding {hold.TotalSeconds:0}s");
                inRooms = await HoldAsync(workers, pids, hold, before, context.Cancel);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"connections: {inRooms.Open} open in rooms at the end of the hold, server resident memory {inRooms.ResidentKb / 1024.0:0.0} MB, {inRooms.Cores:0.000} cores"));
                Print("rooms", inRooms, before, idleCores, pids, failedByNode);
            }

            foreach (var why in workers.SelectMany(w => w.Output.Where(l => l.Contains(" ended", StringComparison.Ordinal) || l.Contains(" closed by the server", StringComparison.Ordinal))).Take(3))
            {
                Console.WriteLine("connections: " + why);
            }

            var stillThere = workers.Count(w => !w.HasExited);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"connections: {stillThere}/{parts} workers alive, {workers.Where(w => !w.HasExited).Sum(w => LocalServer.ResidentKb(w.Id)) / 1024.0:0} MB resident in them"));
            Console.WriteLine("machine: " + LocalServer.Machine());
            var floor = idleCores.Sum();
            var roomFields = inRooms is null ? string.Empty : string.Create(CultureInfo.InvariantCulture,
                $" in_rooms={inRooms.Open} kb_per_connection_in_room={inRooms.KbPer:0.00} room_kb_per_connection={(inRooms.ResidentKb - outside.ResidentKb) / (double)Math.Max(inRooms.Open, 1):0.00} cores_in_rooms={inRooms.Cores:0.000} cpu_us_per_connection_s_in_room={inRooms.CpuUsPer(floor):0.00}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scenario=connections nodes={servers.Count} connections={outside.Open} handshake_failures={failed} kb_per_connection={outside.KbPer:0.00} cores={outside.Cores:0.000} cores_without_sockets={floor:0.000} cpu_us_per_connection_s={outside.CpuUsPer(floor):0.00}{roomFields}"));
            var asAsked = AsAsked(count, failed, seatFailed, stillThere, parts, outside, inRooms);
            foreach (var complaint in asAsked ? [] : cluster?.Complaints(3) ?? [])
            {
                Console.WriteLine("connections: " + complaint);
            }

            if (!asAsked && cluster is not null)
            {
                Console.WriteLine($"connections: the nodes' whole output is in {cluster.SaveOutput()}");
            }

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

    private static bool AsAsked(int count, int failed, int seatFailed, int stillThere, int parts, Held outside, Held? inRooms)
    {
        var reasons = new List<string>();
        if (failed > 0)
        {
            reasons.Add($"{failed} handshakes failed");
        }

        if (outside.Open < count)
        {
            reasons.Add($"{outside.Open} of {count} open at the end of the hold outside rooms");
        }

        if (seatFailed > 0)
        {
            reasons.Add($"{seatFailed} pairs not seated");
        }

        if (inRooms is not null && inRooms.Open < count)
        {
            reasons.Add($"{inRooms.Open} of {count} open at the end of the hold in rooms");
        }

        if (stillThere < parts)
        {
            reasons.Add($"{parts - stillThere} of {parts} workers ended");
        }

        if (reasons.Count > 0)
        {
            Console.WriteLine($"connections: did not run as asked: {string.Join(", ", reasons)}");
        }

        return reasons.Count == 0;
    }

    /// <summary>
    /// A line per node: what it held at the end of the hold, its memory over its own before, its CPU over the
    /// hold beside its CPU with no socket, and the difference per socket.
    /// </summary>
    private static void Print(string where, Held held, long[] before, double[] idleCores, int[] pids, int[] failedByNode)
    {
        for (var node = 0; node < pids.Length; node++)
        {
            var open = held.OpenByNode[node];
            var cores = held.CoresByNode[node];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"node={node} pid={pids[node]} hold={where} connections={open} handshake_failures={failedByNode[node]} resident_mb={held.ResidentKbByNode[node] / 1024.0:0.0} kb_per_connection={(held.ResidentKbByNode[node] - before[node]) / (double)Math.Max(open, 1):0.00} cores={cores:0.000} cores_without_sockets={idleCores[node]:0.000} cpu_us_per_connection_s={(cores - idleCores[node]) * 1e6 / Math.Max(open, 1):0.00}"));
        }
    }

    /// <summary>Holds for <paramref name="hold"/>; then the sockets the workers still have open, the servers' memory and their CPU over the hold.</summary>
    private static async Task<Held> HoldAsync(List<LaunchedProcess> workers, int[] pids, TimeSpan hold, long[] before, CancellationToken cancel)
    {
        var cpu = pids.Select(LocalServer.CpuSeconds).ToArray();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(hold, cancel);
        var seconds = clock.Elapsed.TotalSeconds;
        var cores = pids.Select((pid, node) => (LocalServer.CpuSeconds(pid) - cpu[node]) / seconds).ToArray();
        var resident = pids.Select(LocalServer.ResidentKb).ToArray();

        // The workers report twice a second ("open N by node N0,N1,..."); wait for a report made after the hold.
        await Task.Delay(TimeSpan.FromMilliseconds(600), cancel);
        var open = new int[pids.Length];
        foreach (var worker in workers)
        {
            if (worker.Output.LastOrDefault(l => l.StartsWith("open ", StringComparison.Ordinal)) is { } line)
            {
                Add(open, line.Split(' ')[4]);
            }
        }

        return new Held(open, resident, cores, before.Sum());
    }

    private static void Add(int[] sums, string commaSeparated)
    {
        var values = commaSeparated.Split(',');
        for (var i = 0; i < sums.Length; i++)
        {
            sums[i] += int.Parse(values[i], CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The sockets open at the end of a hold, resident memory (KB) and cores over it, per node; the totals over every node.</summary>
    private sealed record Held(int[] OpenByNode, long[] ResidentKbByNode, double[] CoresByNode, long BeforeKb)
    {
        public int Open => OpenByNode.Sum();

        public long ResidentKb => ResidentKbByNode.Sum();

        public double Cores => CoresByNode.Sum();

        public double KbPer => Open > 0 ? (ResidentKb - BeforeKb) / (double)Open : double.NaN;

        /// <summary>Microseconds of server CPU per socket per second held, over the <paramref name="floorCores"/> the nodes spent without sockets.</summary>
        public double CpuUsPer(double floorCores) => Open > 0 ? (Cores - floorCores) * 1e6 / Open : double.NaN;
    }
}
