using System.Diagnostics;
using System.Globalization;
using Dicewyn.Game.Core;
using Dicewyn.Sim.Dice;

namespace Dicewyn.Sim.Online;

/// <summary>
/// Many clients of one process on one clock, each looking for a match again as soon as its last one
/// is over and playing in whatever room the server seats it: every room's clients of this run are
/// compared once their match ended (equal hash lists, finishing order, prizes, coin changes).
/// </summary>
public sealed class OnlineScaleRun(OnlineRunOptions options, TextWriter output)
{
    private static readonly TimeSpan PhaseLimit = TimeSpan.FromMinutes(5);
    private const double SearchLimit = 180;
    private const double MatchVirtualLimit = 4 * 3600;
    private const double WaveEvery = 1.5;
    private static readonly MyGameMode[] Modes = [MyGameMode.Classic, MyGameMode.Master, MyGameMode.Quick];

    private readonly Dictionary<OnlineClient, double> searching = [];
    private readonly Dictionary<OnlineClient, double> playing = [];
    private readonly Dictionary<OnlineClient, long> raisedBefore = [];
    private readonly List<long> roomEvents = [];
    private readonly Dictionary<string, double> roomsBegun = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> lastWaveOfKey = new(StringComparer.Ordinal);
    private readonly Random random = new(options.Seed);
    private readonly Stopwatch real = new();
    private readonly RoomDiceCheck dice = new();
    private int matches;
    private int completed;
    private int desyncs;
    private int errors;
    private double nextWave;

    /// <summary>What the run counted, and its rate in whole matches per real minute.</summary>
    public sealed record Summary(int Matches, int Completed, int Desyncs, int Errors, double MatchesPerMinute);

    /// <summary>Signs every client in, then plays until the match count or the duration is reached.</summary>
    public Summary Execute()
    {
        if (!OnlineRun.IsLoopback(options.Server))
        {
            output.WriteLine("online: only a server on this machine (a loopback address) may be used");
            return new Summary(0, 0, 0, 1, 0);
        }
        // A stake of this run's own (not from the seed: two runs may share one) keeps its clients among
        // themselves when other runs use the same server.
        var stake = options.StakeGiven ? options.Stake : 500 + (100 * System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, 10000));
        var dataFolder = Path.Combine(Path.GetTempPath(), "dicewyn-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        if (options.LogFolder is { } logs)
        {
            Directory.CreateDirectory(logs);
        }
        var group = new ClientGroup(TimeSpan.FromSeconds(10));
        group.StallReported += what => output.WriteLine("waited in vain for: " + what[..Math.Min(what.Length, 400)]);
        try
        {
            for (var i = 0; i < options.Clients; i++)
            {
                var name = "sim" + i.ToString(CultureInfo.InvariantCulture);
                group.Add(OnlineClient.Open(name, options.Server, dataFolder, options.Seed + i));
            }
            group.RunUntil(() => group.Clients.All(c => c.IsActive("LoginCanvas/GuestButton")), 60, PhaseLimit);
            foreach (var client in group.Clients)
            {
                client.GuestLogin();
            }
            if (!group.RunUntil(() => group.Clients.All(c => c.Scene == "MenuScene"), 300, PhaseLimit))
            {
                output.WriteLine("sign-in did not reach the menu: " + group.Clients.Count(c => c.Scene != "MenuScene") + " clients short");
                return new Summary(0, 0, 0, 1, 0);
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{options.Clients} clients signed in; stake {stake}"));
            real.Start();
            var lastReport = 0.0;
            group.RunUntil(() =>
            {
                Schedule(group, stake);
                if (real.Elapsed.TotalSeconds - lastReport >= 30)
                {
                    lastReport = real.Elapsed.TotalSeconds;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {real.Elapsed.TotalMinutes:F1} min: matches={matches} completed={completed} desyncs={desyncs} errors={errors} playing={playing.Count} searching={searching.Count} t={group.Now:F0}"));
                }
                return !Starting() && searching.Count == 0 && playing.Count == 0;
            }, double.MaxValue, TimeSpan.FromHours(12));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            output.WriteLine("online run failed: " + e.Message);
            errors++;
        }
        finally
        {
            foreach (var client in group.Clients)
            {
                client.Quit();
            }
            OnlineRun.TryDelete(dataFolder);
        }
        if (roomEvents.Count > 0)
        {
            var sorted = roomEvents.Order().ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"events relayed per match: mean {sorted.Average():F0}, 99th percentile {sorted[(int)(0.99 * (sorted.Length - 1))]}, most {sorted[^1]}"));
        }
        output.WriteLine(dice.Line(matches));
        var minutes = Math.Max(real.Elapsed.TotalMinutes, 1e-9);
        return new Summary(matches, completed, desyncs, errors, matches / minutes);
    }

    private bool Starting() =>
        roomsBegun.Count < options.Matches
        && (options.DurationMinutes <= 0 || real.Elapsed.TotalMinutes < options.DurationMinutes);

    private void Schedule(ClientGroup group, int stake)
    {
        var now = group.Now;
        foreach (var (client, since) in searching.ToList())
        {
            if (client.Scene == "GameScene" && client.Room is { } room)
            {
                searching.Remove(client);
                playing[client] = now;
                raisedBefore[client] = client.RaisedEvents;
                roomsBegun.TryAdd(room.Name, now);
                client.AutoPlay = true;
            }
            else if (now - since > SearchLimit)
            {
                output.WriteLine(client.Name + " found no match in " + SearchLimit.ToString(CultureInfo.InvariantCulture) + " s: in-room=" + client.InRoom
                    + " log=" + string.Join(" | ", client.RecentLog(8)));
                searching.Remove(client);
                errors++;
                matches++;
                client.LeaveMatch();
            }
        }
        // A client that lost its room mid-match stays in its own group and runs into the limit.
        foreach (var room in playing.GroupBy(p => p.Key.Room?.Name ?? p.Key.Name).ToList())
        {
            var mates = room.Select(p => p.Key).ToList();
            var begun = room.Min(p => p.Value);
            var ended = mates.All(c => c.MatchEnded) && RoomDiceCheck.SeedShown(mates);
            if (!ended && now - begun < MatchVirtualLimit)
            {
                continue;
            }
            Judge(room.Key, mates, ended, stake);
            // Every event the room relayed in this match: what a room must keep to replay it to a rejoining client.
            roomEvents.Add(mates.Sum(c => c.RaisedEvents - raisedBefore.GetValueOrDefault(c, c.RaisedEvents)));
            foreach (var client in mates)
            {
                playing.Remove(client);
                client.AutoPlay = false;
                client.LeaveMatch();
                client.ResetErrors();
            }
        }
        if (Starting() && now >= nextWave)
        {
            nextWave = now + WaveEvery;
            StartWave(group, stake, now);
        }
    }

    // One wave: a few idle clients look for the same kind of match at once, so rooms hold several humans.
    private void StartWave(ClientGroup group, int stake, double now)
    {
        var idle = group.Clients.Where(c => !searching.ContainsKey(c) && !playing.ContainsKey(c) && c.Scene == "MenuScene" && !c.InRoom).ToList();
        if (idle.Count == 0)
        {
            return;
        }
        var mode = options.Mix ? Modes[random.Next(Modes.Length)] : Enum.Parse<MyGameMode>(options.Mode);
        var seats = options.Mix ? (random.Next(2) == 0 ? 2 : 4) : options.Seats;
        var humans = options.Mix ? random.Next(1, seats + 1) : options.Humans;
        var key = mode + "," + seats.ToString(CultureInfo.InvariantCulture);
        // Without a mix, waves of one kind keep apart long enough for the bots to fill each room.
        if (!options.Mix && now - lastWaveOfKey.GetValueOrDefault(key, double.NegativeInfinity) < 6)
        {
            return;
        }
        if (idle.Count < humans)
        {
            return;
        }
        lastWaveOfKey[key] = now;
        foreach (var client in idle.Take(humans))
        {
            client.Search(mode, seats, stake);
            searching[client] = now;
        }
    }

    private void Judge(string room, List<OnlineClient> mates, bool ended, int stake)
    {
        matches++;
        var label = "room " + room + " (" + mates.Count.ToString(CultureInfo.InvariantCulture) + " humans, "
            + mates[0].SeatIds.Count.ToString(CultureInfo.InvariantCulture) + " seats): ";
        string? difference = OnlineRun.Diverged(mates) ? "boards differ" : ended ? OnlineRun.EndDifference(mates, stake) : null;
        var failure = difference is not null ? null
            : !ended ? "did not finish in time: " + string.Join(" || ", mates.Select(c => c.Name + " in-room=" + c.InRoom + ": " + string.Join(" | ", c.RecentLog(12))))
            : mates.FirstOrDefault(c => c.Errors.Count > 0) is { } broken ? broken.Name + " failed: " + broken.Errors[^1]
            : mates.Sum(c => c.DroppedEvents) is > 0 and var dropped ? dropped.ToString(CultureInfo.InvariantCulture) + " received events were refused by the checks"
            : dice.Problem(mates, room, options.LogFolder);
        if (difference is not null)
        {
            desyncs++;
            output.WriteLine(label + difference);
        }
        else if (failure is not null)
        {
            errors++;
            output.WriteLine(label + failure);
        }
        else
        {
            completed++;
            return;
        }
        if (options.LogFolder is { } folder)
        {
            foreach (var client in mates)
            {
                File.WriteAllText(Path.Combine(folder, client.Name + "-" + room + ".log"), string.Join("\n", client.RecentLog()));
            }
        }
    }
}
