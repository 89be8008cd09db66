using System.Diagnostics;

namespace Dicewyn.Sim.Online;

/// <summary>
/// Several headless clients on one virtual clock. Between steps the group waits, in real time, until
/// every request has been answered and every event and room notice one client caused has reached the
/// others; then all clients advance together by the same step, never past the earliest timed work of
/// any of them. So a timer on one client never fires before a message that is already on its way.
/// </summary>
public sealed class ClientGroup
{
    /// <summary>Longest single step: per-frame work such as turn clocks stays as smooth as in the window.</summary>
    public const double MaxStep = 0.05;

    private readonly List<OnlineClient> clients = [];
    private static readonly TimeSpan LostAfter = TimeSpan.FromMilliseconds(250);

    private readonly TimeSpan settleLimit;
    private long lost;
    private const double PaceRate = 40;
    private const double PaceBurst = 60;
    private readonly Stopwatch realClock = Stopwatch.StartNew();
    private readonly Dictionary<OnlineClient, (double Tokens, long Sent, double At)> pacing = [];

    /// <param name="settleLimit">How long to wait for messages in flight before giving up on them.</param>
    public ClientGroup(TimeSpan settleLimit)
    {
        this.settleLimit = settleLimit;
    }

    /// <summary>The clients, in the order they were added.</summary>
    public IReadOnlyList<OnlineClient> Clients => clients;

    /// <summary>Virtual seconds since the group started.</summary>
    public double Now { get; private set; }

    /// <summary>How often a settle ran out of time (a message that never arrived).</summary>
    public int Stalls { get; private set; }

    /// <summary>Deliveries given up as lost (their receiver had gone).</summary>
    public long LostDeliveries { get; private set; }

    /// <summary>Told what was still in flight when a settle ran out of time.</summary>
    public event Action<string>? StallReported;

    /// <summary>Adds a client; it runs on the group's clock from now on.</summary>
    public void Add(OnlineClient client) => clients.Add(client);

    /// <summary>Removes a client from the clock (it left the game); what it sent and got still counts.</summary>
    public void Remove(OnlineClient client)
    {
        if (!clients.Remove(client))
        {
            return;
        }
        retiredExpected += client.ExpectedDeliveries;
        retiredReceived += client.Received;
        retiredDepartures += client.Departures + 1;
        foreach (var (name, counts) in client.DeliveriesByRoom)
        {
            Retired(name).Add(counts);
        }
        if (client.Room is { } room)
        {
            Retired(room.Name).Departures++;
        }
    }

    private RoomDeliveries Retired(string room)
    {
        if (!retired.TryGetValue(room, out var counts))
        {
            retired[room] = counts = new RoomDeliveries();
        }
        return counts;
    }

    /// <summary>Runs until <paramref name="done"/> holds, or false after the virtual or real limits.</summary>
    public bool RunUntil(Func<bool> done, double virtualLimitSeconds, TimeSpan realLimit)
    {
        var start = Now;
        var real = Stopwatch.StartNew();
        while (true)
        {
            Settle();
            if (done())
            {
                return true;
            }
            if (Now - start >= virtualLimitSeconds || real.Elapsed >= realLimit)
            {
                return false;
            }
            Step();
        }
    }

    /// <summary>Runs for a span of virtual time.</summary>
    public void RunFor(double seconds)
    {
        var end = Now + seconds;
        RunUntil(() => Now >= end - 1e-9, seconds + 1, TimeSpan.FromMinutes(5));
    }

    private void Step()
    {
        Pace();
        var step = MaxStep;
        foreach (var client in clients)
        {
            step = Math.Min(step, Math.Max(client.NextDue(), 0));
        }
        // A step of zero still runs one frame, so that work due right now happens.
        AdvanceAll(step);
        Now += step;
    }

    // The room service limits how many messages a connection may send each real second; a match on
    // the virtual clock would otherwise send them faster than any player can and lose some.
    private void Pace()
    {
        var now = realClock.Elapsed.TotalSeconds;
        var wait = 0.0;
        foreach (var client in clients)
        {
            var state = pacing.TryGetValue(client, out var known) ? known : (Tokens: PaceBurst, Sent: client.Sent, At: now);
            var tokens = Math.Min(PaceBurst, state.Tokens + (now - state.At) * PaceRate);
            var sent = client.Sent;
            tokens -= sent - state.Sent;
            pacing[client] = (tokens, sent, now);
            if (tokens < 0)
            {
                wait = Math.Max(wait, -tokens / PaceRate);
            }
        }
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Waits until nothing is in flight between the clients and the server.</summary>
    public void Settle()
    {
        var watch = Stopwatch.StartNew();
        var spins = 0;
        var lastReceived = -1L;
        var sinceProgress = Stopwatch.StartNew();
        while (true)
        {
            AdvanceAll(0);
            var (pending, expected, received) = Count();
            if (pending == 0 && received + lost >= expected)
            {
                // Deliveries given up for lost can come after all (a client back in its kept seat gets
                // what it missed): then fewer are lost, and the next step waits for every one on its way.
                var changed = lost != expected - received;
                lost = expected - received;
                Settled(changed);
                return;
            }
            if (received != lastReceived)
            {
                lastReceived = received;
                sinceProgress.Restart();
            }
            // A delivery can be lost for good (its receiver left the room as it was sent); once nothing
            // has moved for a while, stop waiting for it, but only where a player went since the room was
            // last settled. Anywhere else it is merely slow (a busy machine), and the clock waits for it:
            // a step now would let a turn clock run out ahead of an event on its way.
            if (pending == 0 && sinceProgress.Elapsed >= LostAfter && Unexplained(expected - received - lost) is null)
            {
                LostDeliveries += expected - received - lost;
                lost = expected - received;
                Settled(true);
                return;
            }
            if (watch.Elapsed >= settleLimit)
            {
                Stalls++;
                StallReported?.Invoke((pending > 0 ? string.Empty : "deliveries in vain: " + Unexplained(expected - received - lost) + "; ")
                    + string.Join("; ", clients.Select(c =>
                    c.Name + " pending=" + c.Pending + " expected=" + c.ExpectedDeliveries + " received=" + c.Received)));
                // Told; the run goes on to its end without them.
                lost = Math.Max(expected - received, 0);
                Settled(true);
                return;
            }
            if (++spins > 50)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    // Every client has a world of its own, so many clients advance side by side on the thread pool;
    // the step still ends for all of them before the next begins.
    private void AdvanceAll(double seconds)
    {
        if (clients.Count < ParallelFrom)
        {
            foreach (var client in clients)
            {
                client.Advance(seconds);
            }
            return;
        }
        Parallel.ForEach(clients, client => client.Advance(seconds));
    }

    private const int ParallelFrom = 8;

    private (int Pending, long Expected, long Received) Count()
    {
        var pending = 0;
        long expected = 0;
        long received = 0;
        foreach (var client in clients)
        {
            pending += client.Pending;
            expected += client.ExpectedDeliveries;
            received += client.Received;
        }
        return (pending, expected + retiredExpected, received + retiredReceived);
    }

    // Counts of clients that are gone, which the others' counts still hold the other half of.
    private long retiredExpected;
    private long retiredReceived;
    private long retiredDepartures;
    private readonly Dictionary<string, RoomDeliveries> retired = new(StringComparer.Ordinal);

    // Per room, at the last settled moment: the deliveries then lost and the departures then seen.
    private readonly Dictionary<string, (long Lost, long Departures)> settledRooms = new(StringComparer.Ordinal);
    private long departuresWhenSettled = -1;

    private Dictionary<string, RoomDeliveries> ByRoom()
    {
        var rooms = new Dictionary<string, RoomDeliveries>(StringComparer.Ordinal);
        foreach (var counts in clients.Select(c => c.DeliveriesByRoom).Append(retired))
        {
            foreach (var (name, one) in counts)
            {
                if (!rooms.TryGetValue(name, out var sum))
                {
                    rooms[name] = sum = new RoomDeliveries();
                }
                sum.Add(one);
            }
        }
        return rooms;
    }

    // Everything on its way has arrived or is given up: what each room lacks now is lost. Counted again
    // only when someone went or something was given up since, which is seldom.
    private void Settled(bool lossChanged)
    {
        var departures = retiredDepartures + clients.Sum(c => c.Departures);
        if (!lossChanged && departures == departuresWhenSettled)
        {
            return;
        }
        departuresWhenSettled = departures;
        settledRooms.Clear();
        foreach (var (name, counts) in ByRoom())
        {
            settledRooms[name] = (Math.Max(counts.Expected - counts.Received, 0), counts.Departures);
        }
    }

    // The rooms lacking a delivery where nobody went since they were last settled (null: none such), or the
    // deficit itself when no room's counts account for it.
    private string? Unexplained(long deficit)
    {
        var rooms = ByRoom();
        var unexplained = new List<string>();
        var accounted = 0L;
        foreach (var (name, counts) in rooms)
        {
            var (wasLost, wentBefore) = settledRooms.TryGetValue(name, out var known) ? known : (0, 0);
            var missing = counts.Expected - counts.Received - wasLost;
            accounted += Math.Max(missing, 0);
            if (missing > 0 && counts.Departures == wentBefore)
            {
                unexplained.Add((name.Length == 0 ? "(no room)" : name) + " lacks " + missing.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        if (deficit > accounted)
        {
            unexplained.Add("no room's count holds " + (deficit - accounted).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return unexplained.Count == 0 ? null : string.Join(", ", unexplained);
    }
}
