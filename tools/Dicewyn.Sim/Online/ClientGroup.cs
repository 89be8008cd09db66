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

    private readonly List<IsolatedClient> clients = [];
    private readonly TimeSpan settleLimit;

    /// <param name="settleLimit">How long to wait for messages in flight before giving up on them.</param>
    public ClientGroup(TimeSpan settleLimit)
    {
        this.settleLimit = settleLimit;
    }

    /// <summary>The clients, in the order they were added.</summary>
    public IReadOnlyList<IsolatedClient> Clients => clients;

    /// <summary>Virtual seconds since the group started.</summary>
    public double Now { get; private set; }

    /// <summary>How often a settle ran out of time (a message that never arrived).</summary>
    public int Stalls { get; private set; }

    /// <summary>Adds a client; it runs on the group's clock from now on.</summary>
    public void Add(IsolatedClient client) => clients.Add(client);

    /// <summary>Removes a client from the clock (it left the game).</summary>
    public void Remove(IsolatedClient client) => clients.Remove(client);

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
        var step = MaxStep;
        foreach (var client in clients)
        {
            step = Math.Min(step, Math.Max(client.NextDue(), 0));
        }
        // A step of zero still runs one frame, so that work due right now happens.
        foreach (var client in clients)
        {
            client.Advance(step);
        }
        Now += step;
    }

    /// <summary>Waits until nothing is in flight between the clients and the server.</summary>
    public void Settle()
    {
        var watch = Stopwatch.StartNew();
        var spins = 0;
        while (true)
        {
            foreach (var client in clients)
            {
                client.Advance(0);
            }
            if (Quiet())
            {
                return;
            }
            if (watch.Elapsed >= settleLimit)
            {
                Stalls++;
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

    private bool Quiet()
    {
        long expected = 0;
        long received = 0;
        foreach (var client in clients)
        {
            if (client.Pending() > 0)
            {
                return false;
            }
            expected += client.ExpectedDeliveries();
            received += client.Received();
        }
        return received >= expected;
    }
}
