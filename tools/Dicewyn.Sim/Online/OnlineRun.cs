using System.Globalization;
using System.Net;

namespace Dicewyn.Sim.Online;

/// <summary>Plays the rounds of the online command and counts what happened.</summary>
public sealed class OnlineRun(OnlineRunOptions options, TextWriter output)
{
    private static readonly TimeSpan PhaseLimit = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(10);
    private const double MatchVirtualLimit = 4 * 3600;

    /// <summary>What the run counted.</summary>
    public sealed record Summary(int Matches, int Completed, int Desyncs, int Errors);

    /// <summary>Signs the clients in once, then plays every round.</summary>
    public Summary Execute()
    {
        if (!IsLoopback(options.Server))
        {
            output.WriteLine("online: only a server on this machine (a loopback address) may be used");
            return new Summary(options.Matches, 0, 0, options.Matches);
        }
        var dataFolder = Path.Combine(Path.GetTempPath(), "dicewyn-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        if (options.LogFolder is { } logs)
        {
            Directory.CreateDirectory(logs);
        }
        var group = new ClientGroup(TimeSpan.FromSeconds(5));
        group.StallReported += what => output.WriteLine("waited in vain for: " + what);
        var completed = 0;
        var desyncs = 0;
        var errors = 0;
        try
        {
            for (var i = 0; i < options.Humans; i++)
            {
                var client = IsolatedClient.Create("sim" + i.ToString(CultureInfo.InvariantCulture));
                var log = options.LogFolder is { } folder ? Path.Combine(folder, client.Name + ".jsonl") : null;
                client.Open(options.Server.ToString(), dataFolder, options.Seed + i, log);
                group.Add(client);
            }
            group.RunUntil(() => group.Clients.All(c => c.Query("active:LoginCanvas/GuestButton") == "true"), 30, PhaseLimit);
            foreach (var client in group.Clients)
            {
                client.Act("guest-login");
            }
            if (!group.RunUntil(() => group.Clients.All(c => c.Query("scene") == "MenuScene"), 120, PhaseLimit))
            {
                output.WriteLine("sign-in did not reach the menu: " + Describe(group));
                return new Summary(options.Matches, 0, 0, options.Matches);
            }
            for (var round = 1; round <= options.Matches; round++)
            {
                var outcome = PlayRound(group, round);
                completed += outcome.completed ? 1 : 0;
                desyncs += outcome.desynced ? 1 : 0;
                errors += outcome.error ? 1 : 0;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Reflection.TargetInvocationException)
        {
            output.WriteLine("online run failed: " + e.Message);
            errors = options.Matches - completed;
        }
        finally
        {
            foreach (var client in group.Clients)
            {
                try
                {
                    client.Act("quit");
                }
                catch (InvalidOperationException)
                {
                }
            }
            TryDelete(dataFolder);
        }
        return new Summary(options.Matches, completed, desyncs, errors);
    }

    private (bool completed, bool desynced, bool error) PlayRound(ClientGroup group, int round)
    {
        var label = "match " + round.ToString(CultureInfo.InvariantCulture) + ": ";
        var search = string.Create(CultureInfo.InvariantCulture, $"{options.Mode},{options.Seats},{options.Stake}");
        // One after another, so that the first creates the room and the others find it.
        foreach (var client in group.Clients)
        {
            client.Act("search", search);
            if (!group.RunUntil(() => client.Query("in-room") == "true" || client.Query("scene") == "GameScene", 60, PhaseLimit))
            {
                output.WriteLine(label + client.Name + " found no room: " + Describe(group));
                Recover(group);
                return (false, false, true);
            }
        }
        if (!group.RunUntil(() => group.Clients.All(c => c.Query("scene") == "GameScene"), 120, PhaseLimit))
        {
            output.WriteLine(label + "the match did not start on every client: " + Describe(group));
            Recover(group);
            return (false, false, true);
        }
        var rooms = group.Clients.Select(c => c.Query("room")).Distinct(StringComparer.Ordinal).Count();
        if (rooms != 1)
        {
            output.WriteLine(label + "the clients are in " + rooms.ToString(CultureInfo.InvariantCulture) + " rooms");
            Recover(group);
            return (false, false, true);
        }
        foreach (var client in group.Clients)
        {
            client.Act("auto-play", "on");
        }
        var ended = group.RunUntil(() => group.Clients.All(c => c.Query("match-ended") == "true") || Desynced(group),
            MatchVirtualLimit, MatchLimit);
        var difference = Desynced(group) ? "boards differ"
            : ended ? EndDifference(group.Clients, options.Stake)
            : null;
        var desynced = difference is not null;
        var crashed = group.Clients.Any(c => c.Query("errors") != "0");

        if (desynced)
        {
            output.WriteLine(label + difference + ": " + DescribeHashes(group));
        }
        if ((desynced || !ended || crashed) && options.LogFolder is { } folder)
        {
            foreach (var client in group.Clients)
            {
                File.WriteAllText(Path.Combine(folder, client.Name + "-match" + round.ToString(CultureInfo.InvariantCulture) + ".log"),
                    client.Query("log-dump"));
            }
        }
        if (!ended)
        {
            output.WriteLine(label + "did not finish in time: " + Describe(group));
        }
        if (crashed)
        {
            output.WriteLine(label + "a client failed: " + string.Join("; ", group.Clients.Select(c => c.Name + " " + c.Query("last-error"))));
        }
        var dropped = group.Clients.Sum(c => int.Parse(c.Query("log-count:Dropped event"), CultureInfo.InvariantCulture));
        if (dropped > 0)
        {
            // Clients in step never send an event the checks refuse; one that is refused is a fault.
            output.WriteLine(label + dropped.ToString(CultureInfo.InvariantCulture) + " received events were refused by the checks");
            crashed = true;
        }
        Recover(group);
        var completed = ended && !desynced && !crashed;
        return (completed, desynced, !completed && !desynced);
    }

    // Back to the menu for the next round, whatever state the match was left in.
    private static void Recover(ClientGroup group)
    {
        foreach (var client in group.Clients)
        {
            client.Act("auto-play", "off");
            client.Act("leave-match");
        }
        group.RunUntil(() => group.Clients.All(c => c.Query("scene") == "MenuScene" && c.Query("in-room") != "true"), 60, PhaseLimit);
        foreach (var client in group.Clients)
        {
            client.Act("reset-errors");
        }
    }

    // While the match runs: a hash that differs where both clients have one.
    private static bool Desynced(ClientGroup group)
    {
        var reference = group.Clients[0].Query("hashes");
        foreach (var other in group.Clients.Skip(1))
        {
            var theirs = other.Query("hashes");
            var common = Math.Min(reference.Length, theirs.Length);
            // Hash lists are fixed-width texts, so a common prefix of the texts is a common prefix of the lists.
            if (string.CompareOrdinal(reference, 0, theirs, 0, common) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Once the match ended everywhere: every client applied the same events (equal hash lists, not just
    /// a common beginning), saw the same finishing order and prizes, and its coins moved by the stake and
    /// the prize of its own place in that order. Returns what differs, or null.
    /// </summary>
    public static string? EndDifference(IReadOnlyList<IsolatedClient> clients, int stake)
    {
        var first = clients[0];
        foreach (var other in clients.Skip(1))
        {
            foreach (var what in new[] { "hashes", "finish-order", "prizes" })
            {
                if (!string.Equals(first.Query(what), other.Query(what), StringComparison.Ordinal))
                {
                    return what + " of " + first.Name + " and " + other.Name + " differ";
                }
            }
        }
        var order = first.Query("finish-order").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var prizes = first.Query("prizes").Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        foreach (var client in clients)
        {
            var seats = client.Query("seats").Split(',');
            var id = client.Query("playfab-id");
            var place = Array.FindIndex(order, s => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var seat)
                && seat < seats.Length && seats[seat] == id);
            var expected = -stake + (place == 0 ? prizes[0] : place == 1 ? prizes[1] : 0);
            if (client.Query("coin-change") != expected.ToString(CultureInfo.InvariantCulture))
            {
                return client.Name + " placed " + (place + 1).ToString(CultureInfo.InvariantCulture) + " changed its coins by "
                    + client.Query("coin-change") + ", not " + expected.ToString(CultureInfo.InvariantCulture);
            }
        }
        return null;
    }

    private static string Describe(ClientGroup group) =>
        string.Join("; ", group.Clients.Select(c => c.Name + " scene=" + c.Query("scene") + " in-room=" + c.Query("in-room")
            + " players=" + c.Query("room-players") + " errors=" + c.Query("last-error") + " log=" + c.Query("log-recent"))) + " t=" + group.Now.ToString("F1", CultureInfo.InvariantCulture);

    private static string DescribeHashes(ClientGroup group) =>
        string.Join("; ", group.Clients.Select(c => c.Name + " events=" + (c.Query("hashes").Length / 17).ToString(CultureInfo.InvariantCulture)));

    private static bool IsLoopback(Uri server) =>
        string.Equals(server.Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(server.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
