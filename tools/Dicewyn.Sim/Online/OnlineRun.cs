/*
 * Plays a given number of online matches between headless clients in this process and counts those
 * that completed, desynced or failed. Execute opens the clients in one ClientGroup, signs them in
 * once and hands the group to PlayRound for each match. PlayRound searches with one client after
 * another, lets the clients play themselves and judges the result with Diverged, EndDifference and
 * DiceVerified. Recover then returns the clients to the menu. It wipes their hashes, errors and
 * recent logs, so a round must be judged and reported before it.
 */
using System.Globalization;
using System.Net;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Platform;

namespace Dicewyn.Sim.Online;

/// <summary>Plays the rounds of the online command and counts what happened.</summary>
public sealed class OnlineRun(OnlineRunOptions options, TextWriter output)
{
    private static readonly TimeSpan PhaseLimit = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(10);
    /// <summary>
    /// 14400 seconds, four hours on the virtual clock, which runs apart from the real time that
    /// MatchLimit bounds.
    /// </summary>
    private const double MatchVirtualLimit = 4 * 3600;

    /// <summary>What the run counted.</summary>
    public sealed record Summary(int Matches, int Completed, int Desyncs, int Errors);

    /// <summary>Signs the clients in once, then plays every round.</summary>
    public Summary Execute()
    {
        // Comes before any folder or client exists, so there is nothing to clean up. Every match
        // is reported as an error.
        if (!IsLoopback(options.Server))
        {
            output.WriteLine("online: only a server on this machine (a loopback address) may be used");
            return new Summary(options.Matches, 0, 0, options.Matches);
        }
        // The random name keeps runs side by side out of each other's profiles. Each client makes
        // its own subfolder in it.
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
                var name = "sim" + i.ToString(CultureInfo.InvariantCulture);
                var log = options.LogFolder is { } folder ? Path.Combine(folder, name + ".jsonl") : null;
                // Each client gets its own seed: with Seed 100 and three humans they are 100, 101
                // and 102. The name also sets the profile folder and the log name.
                group.Add(OnlineClient.Open(name, options.Server, dataFolder, options.Seed + i, log));
            }
            group.RunUntil(() => group.Clients.All(c => c.IsActive("LoginCanvas/GuestButton")), 30, PhaseLimit);
            foreach (var client in group.Clients)
            {
                client.GuestLogin();
            }
            if (!group.RunUntil(() => group.Clients.All(c => c.Scene == "MenuScene"), 120, PhaseLimit))
            {
                output.WriteLine("sign-in did not reach the menu: " + Describe(group));
                // The finally block still runs on this return, so the clients quit and the folder
                // goes.
                return new Summary(options.Matches, 0, 0, options.Matches);
            }
            for (var round = 1; round <= options.Matches; round++)
            {
                // A failed round does not end the run. PlayRound sets exactly one of its three
                // flags, so a round adds to one counter only.
                var outcome = PlayRound(group, round);
                completed += outcome.completed ? 1 : 0;
                desyncs += outcome.desynced ? 1 : 0;
                errors += outcome.error ? 1 : 0;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            output.WriteLine("online run failed: " + e.Message);
            // Replaces the count so far: what did not complete is an error, whether it failed
            // earlier or was never played. With 5 matches and 2 completed this gives 3.
            errors = options.Matches - completed;
        }
        finally
        {
            foreach (var client in group.Clients)
            {
                // Quit writes the preferences and closes the match log, so it has to come before
                // the folder is deleted. It records an InvalidOperationException instead of
                // throwing it, which lets the remaining clients quit too.
                client.Quit();
            }
            TryDelete(dataFolder);
        }
        // A delivery waited for in vain let the clock move ahead of it: the run cannot vouch for its boards.
        return new Summary(options.Matches, completed, desyncs, errors + group.Stalls);
    }

    private (bool completed, bool desynced, bool error) PlayRound(ClientGroup group, int round)
    {
        var label = "match " + round.ToString(CultureInfo.InvariantCulture) + ": ";
        // An unknown mode name throws ArgumentException, which Execute catches, so it ends the
        // whole run and not just this round.
        var mode = Enum.Parse<MyGameMode>(options.Mode);
        // One after another, so that the first creates the room and the others find it.
        foreach (var client in group.Clients)
        {
            client.Search(mode, options.Seats, options.Stake);
            if (!group.RunUntil(() => client.InRoom || client.Scene == "GameScene", 60, PhaseLimit))
            {
                output.WriteLine(label + client.Name + " found no room: " + Describe(group));
                Recover(group);
                return (false, false, true);
            }
        }
        if (!group.RunUntil(() => group.Clients.All(c => c.Scene == "GameScene"), 120, PhaseLimit))
        {
            output.WriteLine(label + "the match did not start on every client: " + Describe(group));
            Recover(group);
            return (false, false, true);
        }
        // A client without a room contributes null as a value of its own: one client in a room and
        // one outside count as 2.
        var rooms = group.Clients.Select(c => c.Room?.Name).Distinct(StringComparer.Ordinal).Count();
        if (rooms != 1)
        {
            output.WriteLine(label + "the clients are in " + rooms.ToString(CultureInfo.InvariantCulture) + " rooms");
            Recover(group);
            return (false, false, true);
        }
        foreach (var client in group.Clients)
        {
            client.AutoPlay = true;
        }
        // A divergence stops the wait early, so true means either that all clients finished or
        // that their boards already differ.
        var ended = group.RunUntil(() => group.Clients.All(c => c.MatchEnded) || Desynced(group),
            MatchVirtualLimit, MatchLimit);
        // Divergence is asked first because ended is true in that case as well, while
        // EndDifference needs matches that are over. After a timeout with equal boards the
        // difference stays null, and the round counts as an error, not a desync.
        var difference = Desynced(group) ? "boards differ"
            : ended ? EndDifference(group.Clients, options.Stake)
            : null;
        var desynced = difference is not null;
        var crashed = group.Clients.Any(c => c.Errors.Count > 0);

        if (desynced)
        {
            output.WriteLine(label + difference + ": " + DescribeHashes(group));
        }
        if ((desynced || !ended || crashed) && options.LogFolder is { } folder)
        {
            foreach (var client in group.Clients)
            {
                File.WriteAllText(Path.Combine(folder, client.Name + "-match" + round.ToString(CultureInfo.InvariantCulture) + ".log"),
                    string.Join("\n", client.RecentLog()));
            }
        }
        if (!ended)
        {
            output.WriteLine(label + "did not finish in time: " + Describe(group));
        }
        if (crashed)
        {
            output.WriteLine(label + "a client failed: " + string.Join("; ", group.Clients.Select(c => c.Name + " " + LastError(c))));
        }
        // Counted since the last ResetErrors, which Recover calls after each round, so this covers
        // the current match only.
        var dropped = group.Clients.Sum(c => c.DroppedEvents);
        if (dropped > 0)
        {
            // Clients in step never send an event the checks refuse; one that is refused is a fault.
            output.WriteLine(label + dropped.ToString(CultureInfo.InvariantCulture) + " received events were refused by the checks: " + string.Join(" | ", group.Clients.SelectMany(c => c.RecentLog()).Where(l => l.StartsWith("Dropped", StringComparison.Ordinal))));
            crashed = true;
        }
        // Needs the clients still in their room, hence before Recover. Rounds that already failed
        // skip it and its long wait. Bad dice make the round an error, not a desync.
        if (ended && !desynced && !crashed && !DiceVerified(group, label, round))
        {
            crashed = true;
        }
        Recover(group);
        var completed = ended && !desynced && !crashed;
        return (completed, desynced, !completed && !desynced);
    }

    // Every client checks the room's dice once the room has shown its seed. The seed's notice is not one of the
    // deliveries the group waits for, so the virtual clock may run far ahead of a loaded server: wait long.
    private bool DiceVerified(ClientGroup group, string label, int round)
    {
        // A client with no room, or in one that draws no dice, passes at once. The outcome of the
        // wait is not read: Verify judges each log as it stands.
        group.RunUntil(() => group.Clients.All(c => c.Room is not { DrawsDice: true } room || room.Properties.ContainsKey(DrawnDiceKeys.Seed)), 600, PhaseLimit);
        var verified = true;
        foreach (var client in group.Clients.Where(c => c.Room is { DrawsDice: true }))
        {
            var log = client.Dice;
            var result = DiceCheck.Verify(log);
            if (options.LogFolder is { } folder)
            {
                // Written before the verdict is looked at, so the dice of good matches are kept
                // too.
                File.WriteAllText(Path.Combine(folder, client.Name + "-match" + round.ToString(CultureInfo.InvariantCulture) + ".dice"), log.ToText());
            }
            if (!result.Verified)
            {
                output.WriteLine(label + client.Name + " dice: " + result.Message);
                verified = false;
            }
        }
        return verified;
    }

    // Back to the menu for the next round, whatever state the match was left in.
    private static void Recover(ClientGroup group)
    {
        foreach (var client in group.Clients)
        {
            client.AutoPlay = false;
            client.LeaveMatch();
        }
        // Both conditions matter: PlayRound takes InRoom as the sign that a search succeeded, so a
        // client still in its old room would pass that wait immediately.
        group.RunUntil(() => group.Clients.All(c => c.Scene == "MenuScene" && !c.InRoom), 60, PhaseLimit);
        foreach (var client in group.Clients)
        {
            // Only after the wait, so that errors raised while leaving are not charged to the next
            // match.
            client.ResetErrors();
        }
    }

    // While the match runs: a hash that differs where both clients have one.
    private static bool Desynced(ClientGroup group) => Diverged(group.Clients);

    /// <summary>Whether two of the clients hold different hashes at the same place of their lists (while a match runs).</summary>
    public static bool Diverged(IReadOnlyList<OnlineClient> clients)
    {
        ArgumentNullException.ThrowIfNull(clients);
        var reference = clients[0].Hashes;
        foreach (var other in clients.Skip(1))
        {
            var theirs = other.Hashes;
            // Only the common beginning is compared, because a client may simply be behind: with
            // 12 and 10 hashes the first 10 count. Each client is compared with the first one, so
            // the list must not be empty.
            var common = Math.Min(reference.Count, theirs.Count);
            for (var i = 0; i < common; i++)
            {
                if (reference[i] != theirs[i])
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Once the match ended everywhere: every client applied the same events (equal hash lists, not just
    /// a common beginning), saw the same finishing order and prizes, and its coins moved by the stake and
    /// the prize of its own place in that order. Returns what differs, or null.
    /// </summary>
    public static string? EndDifference(IReadOnlyList<OnlineClient> clients, int stake)
    {
        ArgumentNullException.ThrowIfNull(clients);
        var first = clients[0];
        foreach (var other in clients.Skip(1))
        {
            // Names only the first difference found. SequenceEqual also fails on unequal lengths,
            // so a client that missed the last event is caught here though Diverged lets it pass.
            var what = !first.Hashes.SequenceEqual(other.Hashes) ? "board hashes"
                : !first.FinishOrder.SequenceEqual(other.FinishOrder) ? "finishing orders"
                : first.Prizes != other.Prizes ? "prizes"
                : null;
            if (what is not null)
            {
                return what + " of " + first.Name + " and " + other.Name + " differ";
            }
        }
        foreach (var client in clients)
        {
            var place = client.FinishPlace(client.PlayFabId);
            var (firstPrize, secondPrize) = client.Prizes;
            // With a stake of 100 and a first prize of 180, the winner must show +80 and a seat
            // without a prize -100. FinishPlace gives -1 for an identifier it cannot find, which
            // also expects the bare loss of the stake.
            var expected = -stake + (place == 0 ? firstPrize : place == 1 ? secondPrize : 0);
            if (client.CoinChange != expected)
            {
                return string.Create(CultureInfo.InvariantCulture,
                    $"{client.Name} placed {place + 1} changed its coins by {client.CoinChange}, not {expected}");
            }
        }
        return null;
    }

    private static string Describe(ClientGroup group) =>
        string.Join("; ", group.Clients.Select(c => c.Name + " scene=" + c.Scene + " in-room=" + c.InRoom
            + " players=" + (c.Room?.PlayerCount ?? 0).ToString(CultureInfo.InvariantCulture) + " errors=" + LastError(c) + " log=" + string.Join(" | ", c.RecentLog(25)))) + " t=" + group.Now.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the lengths of the hash lists, not the hashes: unequal numbers show which client
    /// applied fewer events.
    /// </summary>
    private static string DescribeHashes(ClientGroup group) =>
        string.Join("; ", group.Clients.Select(c => c.Name + " events=" + c.Hashes.Count.ToString(CultureInfo.InvariantCulture)));

    private static string LastError(OnlineClient client) => client.Errors.Count > 0 ? client.Errors[^1] : string.Empty;

    /// <summary>
    /// Compares the text of the host and looks up no names, so a host name other than localhost is
    /// refused even if it resolves to this machine. Trim removes the brackets of an IPv6 literal
    /// before parsing.
    /// </summary>
    internal static bool IsLoopback(Uri server) =>
        string.Equals(server.Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(server.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// Runs in a finally block, where an exception would replace the run's result, so a folder that
    /// is missing, in use or protected is passed over.
    /// </summary>
    internal static void TryDelete(string folder)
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
