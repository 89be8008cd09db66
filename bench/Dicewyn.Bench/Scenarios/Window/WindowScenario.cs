using System.Diagnostics;
using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Bench.Scenarios.Realtime;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Scenarios.Window;

/// <summary>
/// The desktop window under Xvfb at 1280x720, offline: the time from launching the program to the first
/// presented frame of the login screen, the CPU the window takes (the program and the X server) on the
/// still login screen and during an offline match the own seat plays itself, and the p99 of the frame
/// time in that match: from the loop beginning a frame to presenting it (a still window draws only what
/// changed, so the gaps between frames are no frame time). Where the window shows frames by a swap,
/// Raylib's wait for the 60 Hz pace comes before the swap returns and is included; where it copies the
/// changed parts of the back buffer, the pace is kept after the copy and is not.
/// The program writes a line per presented frame when DICEWYN_FRAME_LOG names a file; a script moves
/// it from the menu into the match and out.
/// Options: --settle (2 s before each measurement), --still (5 s), --match (10 s).
/// </summary>
public sealed class WindowScenario : IBenchScenario
{
    public string Name => "window";

    public string Description => "the desktop window under Xvfb: start time, frame p99 in a match, cores still and in a match";

    public bool NeedsServer => false;

    public async Task<int> RunAsync(BenchContext context)
    {
        var settle = TimeSpan.FromSeconds(context.Number("settle", 2));
        var stillFor = TimeSpan.FromSeconds(context.Number("still", 5));
        var matchFor = TimeSpan.FromSeconds(context.Number("match", 10));
        using var work = new TempDirectory("dicewyn-bench-window");
        using var display = XvfbDisplay.Start();
        var xserver = display.ProcessId;
        var frames = Path.Combine(work.Path, "frames.log");
        var stillDone = Path.Combine(work.Path, "still-done");
        var matchDone = Path.Combine(work.Path, "match-done");
        var script = Path.Combine(work.Path, "window.script");
        await File.WriteAllTextAsync(script, $"""
            expect-scene LoginSplash 60
            wait-file "{stillDone}" 300
            click LoginCanvas/Panel/PlayOfflineButton
            expect-scene GameScene 30
            expect-active Canvas/AutoButton 10
            click Canvas/AutoButton
            wait-file "{matchDone}" 300
            quit
            """, context.Cancel);

        var launched = Stopwatch.GetTimestamp();
        using var game = LaunchedProcess.Start("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Dicewyn.dll"), "--offline", "--size", "1280x720", "--profile", "bench", "--script", script],
            workingDirectory: work.Path,
            environment: new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["DISPLAY"] = display.Name,
                ["XDG_DATA_HOME"] = Path.Combine(work.Path, "data"),
                ["DICEWYN_FRAME_LOG"] = frames,
            });
        var log = new FrameTail(frames);
        try
        {
            // The splash holds for 2 s before it loads the login screen: what a start can cut lies before its first frame.
            var splash = await log.WaitForSceneAsync("SplashScene", TimeSpan.FromSeconds(60), game, context.Cancel);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window: splash presented {Stopwatch.GetElapsedTime(launched, splash).TotalMilliseconds:0} ms after launch"));
            var login = await log.WaitForSceneAsync("LoginSplash", TimeSpan.FromSeconds(60), game, context.Cancel);
            var startMs = Stopwatch.GetElapsedTime(launched, login).TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window: login screen presented {startMs:0} ms after launch"));

            await Task.Delay(settle, context.Cancel);
            var still = await MeasureAsync(game.Id, xserver, log, stillFor, context.Cancel);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window: still login screen: program {still.ProgramCores:0.000} cores, X server {still.ServerCores:0.000} cores, {still.Frames} frames in {stillFor.TotalSeconds:0} s, {still.CpuMsPerFrame(stillFor):0.0} CPU ms a frame"));

            await File.WriteAllTextAsync(stillDone, "go", context.Cancel);
            await log.WaitForSceneAsync("GameScene", TimeSpan.FromSeconds(60), game, context.Cancel);
            // The match itself starts a few seconds after the scene; the first turns are then being played.
            await Task.Delay(settle + TimeSpan.FromSeconds(4), context.Cancel);
            var match = await MeasureAsync(game.Id, xserver, log, matchFor, context.Cancel);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window: offline match: program {match.ProgramCores:0.000} cores, X server {match.ServerCores:0.000} cores, {match.Frames} frames in {matchFor.TotalSeconds:0} s, {match.CpuMsPerFrame(matchFor):0.0} CPU ms a frame, frame time p50 {match.FrameP50Ms:0.00} ms"));

            await File.WriteAllTextAsync(matchDone, "go", context.Cancel);
            using (var exit = CancellationTokenSource.CreateLinkedTokenSource(context.Cancel))
            {
                exit.CancelAfter(TimeSpan.FromSeconds(30));
                await game.WaitForExitAsync(exit.Token);
            }

            Console.WriteLine("machine: " + LocalServer.Machine());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scenario=window start_ms={startMs:0} frame_p99_ms={match.FrameP99Ms:0.00} still_cores={still.ProgramCores + still.ServerCores:0.000} match_cores={match.ProgramCores + match.ServerCores:0.000}"));
            return game.ExitCode;
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            Console.Error.WriteLine($"window: {e.Message}");
            Console.Error.WriteLine(string.Join('\n', game.Output.TakeLast(40)));
            return 1;
        }
    }

    /// <summary>CPU of the program and of the X server over <paramref name="span"/>, and the times of the frames presented in it.</summary>
    private static async Task<Measurement> MeasureAsync(int program, int xserver, FrameTail log, TimeSpan span, CancellationToken cancel)
    {
        var from = Stopwatch.GetTimestamp();
        var programCpu = LocalServer.CpuSeconds(program);
        var serverCpu = LocalServer.CpuSeconds(xserver);
        await Task.Delay(span, cancel);
        var seconds = Stopwatch.GetElapsedTime(from).TotalSeconds;
        var programCores = (LocalServer.CpuSeconds(program) - programCpu) / seconds;
        var serverCores = (LocalServer.CpuSeconds(xserver) - serverCpu) / seconds;
        var to = Stopwatch.GetTimestamp();
        var presented = log.Between(from, to);
        var frameTimes = new LatencyRecorder(presented.Count);
        foreach (var (begun, at) in presented)
        {
            frameTimes.Add(Stopwatch.GetElapsedTime(begun, at));
        }

        return new Measurement(programCores, serverCores, presented.Count, frameTimes.PercentileMs(0.5), frameTimes.PercentileMs(0.99));
    }

    private sealed record Measurement(double ProgramCores, double ServerCores, int Frames, double FrameP50Ms, double FrameP99Ms)
    {
        /// <summary>The program's CPU per presented frame: what a frame costs, whatever share of the machine the run got.</summary>
        public double CpuMsPerFrame(TimeSpan span) => Frames == 0 ? double.NaN : ProgramCores * span.TotalMilliseconds / Frames;
    }
}
