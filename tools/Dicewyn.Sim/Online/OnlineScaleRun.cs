using System.Diagnostics;
using System.Globalization;

namespace Dicewyn.Sim.Online;

/// <summary>
/// Many clients of one process, split into groups that each run on a virtual clock and a thread of
/// their own (<see cref="ScaleGroup"/>); clients go to the given servers in turn, so on a cluster the
/// rooms hold players of several nodes.
/// </summary>
public sealed class OnlineScaleRun(OnlineRunOptions options, TextWriter output)
{
    private readonly Stopwatch real = new();

    /// <summary>What the run counted, and its rate in whole matches per real minute.</summary>
    public sealed record Summary(int Matches, int Completed, int Desyncs, int Errors, double MatchesPerMinute);

    /// <summary>Signs every client in, then plays until the match count or the duration is reached.</summary>
    public Summary Execute()
    {
        if (!options.Servers.All(OnlineRun.IsLoopback))
        {
            output.WriteLine("online: only a server on this machine (a loopback address) may be used");
            return new Summary(0, 0, 0, 1, 0);
        }
        var dataFolder = Path.Combine(Path.GetTempPath(), "dicewyn-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        if (options.LogFolder is { } logs)
        {
            Directory.CreateDirectory(logs);
        }
        var tally = new ScaleTally(output);
        var groups = new List<ScaleGroup>();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        try
        {
            var stakes = Stakes(options.Groups);
            for (var g = 0; g < options.Groups; g++)
            {
                groups.Add(new ScaleGroup(options, tally, stakes[g], options.Seed + g));
            }
            for (var i = 0; i < options.Clients; i++)
            {
                var name = "sim" + i.ToString(CultureInfo.InvariantCulture);
                groups[i % groups.Count].Add(OnlineClient.Open(name, options.Servers[i % options.Servers.Count], dataFolder, options.Seed + i));
            }
            if (!RunAll(groups, tally, g => g.SignIn()))
            {
                return new Summary(0, 0, 0, tally.Errors, 0);
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{options.Clients} clients signed in, {groups.Count} groups on clocks of their own, {options.Servers.Count} servers; stakes {string.Join(",", stakes)}"));
            cpu = Process.GetCurrentProcess().TotalProcessorTime;
            real.Start();
            bool Starting() =>
                tally.Begun < options.Matches && (options.DurationMinutes <= 0 || real.Elapsed.TotalMinutes < options.DurationMinutes);
            RunAll(groups, tally, g =>
            {
                g.Play(Starting);
                return true;
            }, () =>
            {
                var (matches, completed, desyncs, errors) = tally.Snapshot();
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {real.Elapsed.TotalMinutes:F1} min: matches={matches} completed={completed} desyncs={desyncs} errors={errors} playing={groups.Sum(g => g.Playing)} searching={groups.Sum(g => g.Searching)} t={groups.Min(g => g.Now):F0}..{groups.Max(g => g.Now):F0}"));
            });
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            tally.RunError("online run failed: " + e.Message);
        }
        finally
        {
            foreach (var group in groups)
            {
                group.Quit();
            }
            OnlineRun.TryDelete(dataFolder);
        }
        var sorted = tally.SortedRoomEvents();
        if (sorted.Length > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"events relayed per match: mean {sorted.Average():F0}, 99th percentile {sorted[(int)(0.99 * (sorted.Length - 1))]}, most {sorted[^1]}"));
        }
        var minutes = Math.Max(real.Elapsed.TotalMinutes, 1e-9);
        var final = tally.Snapshot();
        output.WriteLine(tally.Dice.Line(final.Matches));
        var cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wall {real.Elapsed.TotalSeconds:F0} s, simulator processor time {cpuSeconds:F0} s ({cpuSeconds / Math.Max(real.Elapsed.TotalSeconds, 1e-9):F2} cores), {cpuSeconds / Math.Max(final.Matches, 1):F2} s a match"));
        return new Summary(final.Matches, final.Completed, final.Desyncs, final.Errors, final.Matches / minutes);
    }

    // Unless one is given, stakes of this run's own (not from the seed: two runs may share one) keep its
    // groups apart from each other and from other runs on the same server.
    private int[] Stakes(int count)
    {
        if (options.StakeGiven)
        {
            return [options.Stake];
        }
        var stakes = new HashSet<int>();
        while (stakes.Count < count)
        {
            stakes.Add(500 + (100 * System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, 10000)));
        }
        return [.. stakes];
    }

    // Every group on a thread of its own (a settling group spins, so not on the shared pool); the
    // calling thread reports every 30 seconds until all are done.
    private static bool RunAll(List<ScaleGroup> groups, ScaleTally tally, Func<ScaleGroup, bool> work, Action? report = null)
    {
        var results = new bool[groups.Count];
        var threads = groups.Select((g, i) => new Thread(() =>
        {
            try
            {
                results[i] = work(g);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
            {
                tally.RunError("a group failed: " + e.Message);
            }
        })
        { IsBackground = true, Name = "group" + i.ToString(CultureInfo.InvariantCulture) }).ToList();
        foreach (var thread in threads)
        {
            thread.Start();
        }
        foreach (var thread in threads)
        {
            while (!thread.Join(TimeSpan.FromSeconds(30)))
            {
                report?.Invoke();
            }
        }
        return results.All(r => r);
    }
}
