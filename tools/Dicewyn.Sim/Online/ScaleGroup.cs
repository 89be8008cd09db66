using System.Globalization;
using Dicewyn.Game.Core;
using Dicewyn.Sim.Dice;

namespace Dicewyn.Sim.Online;

/// <summary>
/// Some clients of a run at scale on one virtual clock of their own, at a stake of their own so that
/// the server only ever seats them with each other: each looks for a match again as soon as its last
/// one is over, and every room's clients are compared once their match ended (equal hash lists,
/// finishing order, prizes, coin changes). Groups share nothing but the tally, so one group's clock
/// never waits for messages of another's rooms.
/// </summary>
internal sealed class ScaleGroup
{
    private static readonly TimeSpan PhaseLimit = TimeSpan.FromMinutes(5);
    private const double SearchLimit = 180;
    private const double MatchVirtualLimit = 4 * 3600;
    private const double WaveEvery = 1.5;
    private static readonly MyGameMode[] Modes = [MyGameMode.Classic, MyGameMode.Master, MyGameMode.Quick];

    private readonly OnlineRunOptions options;
    private readonly ScaleTally tally;
    private readonly ClientGroup group = new(TimeSpan.FromSeconds(10));
    private readonly Dictionary<OnlineClient, double> searching = [];
    private readonly Dictionary<OnlineClient, double> playing = [];
    private readonly Dictionary<OnlineClient, long> raisedBefore = [];
    private readonly HashSet<string> roomsBegun = new(StringComparer.Ordinal);
    // What each client logged on its way into its current match, for the report of a room whose boards differ.
    private readonly Dictionary<OnlineClient, string[]> startLogs = [];
    private readonly Dictionary<string, double> lastWaveOfKey = new(StringComparer.Ordinal);
    private readonly Random random;
    private double nextWave;

    public ScaleGroup(OnlineRunOptions options, ScaleTally tally, int stake, int seed)
    {
        this.options = options;
        this.tally = tally;
        Stake = stake;
        random = new Random(seed);
        group.StallReported += what => tally.RunError("waited in vain for: " + what[..Math.Min(what.Length, 400)]);
    }

    /// <summary>The stake every match of this group is played at.</summary>
    public int Stake { get; }

    /// <summary>Virtual seconds on this group's clock.</summary>
    public double Now => group.Now;

    /// <summary>Clients of this group in a match.</summary>
    public int Playing => Volatile.Read(ref playingCount);

    /// <summary>Clients of this group looking for a match.</summary>
    public int Searching => Volatile.Read(ref searchingCount);

    private int playingCount;
    private int searchingCount;

    public IReadOnlyList<OnlineClient> Clients => group.Clients;

    public void Add(OnlineClient client) => group.Add(client);

    /// <summary>Signs every client in as a guest; false (and told) when some never reach the menu.</summary>
    public bool SignIn()
    {
        group.RunUntil(() => group.Clients.All(c => c.IsActive("LoginCanvas/GuestButton")), 60, PhaseLimit);
        foreach (var client in group.Clients)
        {
            client.GuestLogin();
        }
        if (group.RunUntil(() => group.Clients.All(c => c.Scene == "MenuScene"), 300, PhaseLimit))
        {
            return true;
        }
        tally.RunError("sign-in did not reach the menu: " + group.Clients.Count(c => c.Scene != "MenuScene") + " clients short");
        return false;
    }

    /// <summary>Plays while <paramref name="starting"/> holds, then until the matches under way are over.</summary>
    public void Play(Func<bool> starting)
    {
        group.RunUntil(() =>
        {
            var start = starting();
            Schedule(start);
            Volatile.Write(ref playingCount, playing.Count);
            Volatile.Write(ref searchingCount, searching.Count);
            return !start && searching.Count == 0 && playing.Count == 0;
        }, double.MaxValue, TimeSpan.FromHours(12));
    }

    public void Quit()
    {
        foreach (var client in group.Clients)
        {
            client.Quit();
        }
    }

    private void Schedule(bool starting)
    {
        var now = group.Now;
        foreach (var (client, since) in searching.ToList())
        {
            if (client.Scene == "GameScene" && client.Room is { } room)
            {
                searching.Remove(client);
                playing[client] = now;
                raisedBefore[client] = client.RaisedEvents;
                startLogs[client] = [.. client.RecentLog(40)];
                if (roomsBegun.Add(room.Name))
                {
                    tally.MatchBegun();
                }
                client.AutoPlay = true;
            }
            else if (now - since > SearchLimit)
            {
                searching.Remove(client);
                tally.Failure(client.Name + " found no match in " + SearchLimit.ToString(CultureInfo.InvariantCulture) + " s: in-room=" + client.InRoom
                    + " log=" + string.Join(" | ", client.RecentLog(8)));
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
            Judge(room.Key, mates, ended);
            // Every event the room relayed in this match: what a room must keep to replay it to a rejoining client.
            tally.RoomRelayed(mates.Sum(c => c.RaisedEvents - raisedBefore.GetValueOrDefault(c, c.RaisedEvents)));
            foreach (var client in mates)
            {
                playing.Remove(client);
                startLogs.Remove(client);
                client.AutoPlay = false;
                client.LeaveMatch();
                client.ResetErrors();
            }
        }
        if (starting && now >= nextWave)
        {
            nextWave = now + WaveEvery;
            StartWave(now);
        }
    }

    // One wave: a few idle clients look for the same kind of match at once, so rooms hold several humans.
    private void StartWave(double now)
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
            client.Search(mode, seats, Stake);
            searching[client] = now;
        }
    }

    private string DescribeSeats(OnlineClient client) =>
        "  " + client.Name + " seats " + string.Join(",", client.SeatIds.Select((id, i) => client.SeatBots.Count > i && client.SeatBots[i] ? id + "(bot)" : id))
        + " events " + client.Hashes.Count.ToString(CultureInfo.InvariantCulture)
        + "\n    before the match: " + string.Join(" | ", startLogs.GetValueOrDefault(client, []));

    private void Judge(string room, List<OnlineClient> mates, bool ended)
    {
        var label = "room " + room + " (" + mates.Count.ToString(CultureInfo.InvariantCulture) + " humans, "
            + mates[0].SeatIds.Count.ToString(CultureInfo.InvariantCulture) + " seats): ";
        string? difference = OnlineRun.Diverged(mates) ? "boards differ" : ended ? OnlineRun.EndDifference(mates, Stake) : null;
        var failure = difference is not null ? null
            : !ended ? "did not finish in time: " + string.Join(" || ", mates.Select(c => c.Name + " in-room=" + c.InRoom + ": " + string.Join(" | ", c.RecentLog(12))))
            : mates.FirstOrDefault(c => c.Errors.Count > 0) is { } broken ? broken.Name + " failed: " + broken.Errors[^1]
            : mates.Sum(c => c.DroppedEvents) is > 0 and var dropped ? dropped.ToString(CultureInfo.InvariantCulture) + " received events were refused by the checks"
            : tally.Dice.Problem(mates, room, options.LogFolder);
        if (difference is not null)
        {
            tally.Desync(label + difference + "\n" + string.Join("\n", mates.Select(DescribeSeats)));
        }
        else if (failure is not null)
        {
            tally.Failure(label + failure);
        }
        else
        {
            tally.Completion();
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
