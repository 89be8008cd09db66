using System.Diagnostics;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Online;
using Dicewyn.Game.Scenes;

namespace Dicewyn.Sim.Offline;

/// <summary>
/// Plays whole offline matches on the headless host with the real match components; the local seat
/// is played by an auto-player that clicks the roll button and then one highlighted pawn.
/// </summary>
internal static class OfflineCommand
{
    /// <summary>Virtual time a match may take before it counts as stuck.</summary>
    public const double MatchLimitSeconds = 6 * 3600;

    public const int StartingCoins = 1_000_000;
    public const int Stake = 500;

    public static int Run(string[] args)
    {
        var options = OfflineOptions.Parse(args, Console.Error);
        if (options is null)
        {
            return 2;
        }
        using var logStream = options.LogFile is null ? null : new FileStream(options.LogFile, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var completed = 0;
        var errors = 0;
        var allocatedBefore = GC.GetTotalAllocatedBytes();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        HeadlessHost? host = null;
        for (var i = 0; i < options.Matches; i++)
        {
            var seed = unchecked(options.Seed + i);
            try
            {
                // One host plays match after match, as one program would; a match that failed
                // leaves it in an unknown state, so the next one gets a new host.
                host ??= NewHost();
                if (PlayOne(host, options, seed, logStream))
                {
                    completed++;
                }
                else
                {
                    errors++;
                    Console.WriteLine($"error seed={seed}: no finish window within {MatchLimitSeconds} s of game time");
                    host.Dispose();
                    host = null;
                }
            }
            catch (Exception e)
            {
                errors++;
                host?.Dispose();
                host = null;
                Console.WriteLine($"error seed={seed}: {e.GetType().Name}: {(options.Stats ? e.Message : e.Message.Split('\n')[0])}");
            }
        }
        host?.Dispose();
        clock.Stop();
        var rate = options.Matches / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        if (options.Stats)
        {
            var perMatch = (GC.GetTotalAllocatedBytes() - allocatedBefore) / (double)options.Matches;
            // On a shared machine the process gets only part of its core: matches per second of the
            // processor time it did get says what the loop costs, beside the wall-clock figure.
            var cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gc0={GC.CollectionCount(0)} gc1={GC.CollectionCount(1)} gc2={GC.CollectionCount(2)} allocated_mb={GC.GetTotalAllocatedBytes() / 1e6:F0} allocated_kb_per_match={perMatch / 1024:F0} gc_pause_ms={GC.GetTotalPauseDuration().TotalMilliseconds:F0} cpu_seconds={cpuSeconds:F2} matches_per_cpu_second={options.Matches / Math.Max(cpuSeconds, 1e-9):F1}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"matches={options.Matches} completed={completed} errors={errors} matches_per_second={rate:F1}"));
        return errors == 0 ? 0 : 1;
    }

    private static HeadlessHost NewHost()
    {
        // The match's timings are timed calls and tweens, so the virtual clock may jump straight
        // from one to the next.
        // Nothing is drawn, so nothing is prepared for drawing.
        var host = new HeadlessHost(new WorldOptions(), new HeadlessOptions { MaxFrameTime = 60, PrepareDrawing = false });
        host.AddScene("LoginSplash", _ => { });
        host.AddScene(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
        host.Start("LoginSplash");
        // Nothing reads the recent log lines of an offline run; keeping 2000 of them alive only
        // moves them into older GC generations.
        host.World.Logger.RecentCapacity = 0;
        return host;
    }

    private static bool PlayOne(HeadlessHost host, OfflineOptions options, int seed, Stream? logStream)
    {
        // Every match starts from fresh game state in the same world.
        host.World.SetSingleton<GameManager>(null);
        using var log = logStream is null ? null : new MatchLog(logStream, seed);
        var choices = new Random(seed);
        var firstFrame = host.Frames;
        var firstSecond = host.Now;
        using (host.World.Enter())
        {
            GameRandom.InitState(seed);
            PlayerPrefs.SetInt("Coins", StartingCoins);
            var manager = GameManager.Instance;
            manager.payoutCoins = Stake;
            manager.firstPlayerInGame = choices.Next(options.Players);
            manager.matchObserver = log;
            // Nobody plays these matches back: none is recorded, written or hashed.
            manager.keepReplays = false;
            GameGUIController.ReturnScene = "LoginSplash";
            OfflineMatch.Begin(options.Players, options.Mode, options.Players == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer);
        }

        var phase = Stopwatch.StartNew();
        var allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        while (GameObject.Find("Canvas/GameGui") is null)
        {
            if (host.Now - firstSecond > 30)
            {
                throw new TimeoutException("the match scene did not load");
            }
            host.Step();
        }
        var setup = phase.Elapsed.TotalMilliseconds;
        var allocatedInSetup = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        // The own seat looks 0.3 s at a lit button, then rolls or moves a lit pawn at random.
        var screen = host.Client.Get<GameGUIController>("Canvas/GameGui");
        var finish = host.Client.Get<GameFinishWindowController>("Canvas/FinishWindow");
        var player = AutoPlayer.ForLocalSeat(screen, lit => choices.Next(lit.Count), 0.3, button => host.Click(button.gameObject));
        var end = firstSecond + MatchLimitSeconds;
        while (true)
        {
            // Stepping by hand rather than through RunUntil: the match limit is the sim's own.
            while (finish.Shown is null && !player.HasSomethingToDo)
            {
                if (host.Now >= end)
                {
                    return false;
                }
                host.Step();
            }
            if (finish.Shown is not null)
            {
                if (options.Stats)
                {
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"seed={seed} frames={host.Frames - firstFrame} game_seconds={host.Now - firstSecond:F0} start_ms={setup:F2} play_ms={phase.Elapsed.TotalMilliseconds - setup:F2} start_kb={allocatedInSetup / 1024.0:F0} play_kb={(GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart - allocatedInSetup) / 1024.0:F0}"));
                }
                host.Click("Canvas/FinishWindow/Window/Panel/LeaveButton");
                host.Step();
                if (GameObject.Find("Canvas/GameGui") is not null)
                {
                    throw new InvalidOperationException("leaving the match did not return to the start scene");
                }
                return true;
            }
            host.RunFor(player.ThinkSeconds);
            if (finish.Shown is null)
            {
                player.PressNow();
            }
        }
    }
}
