using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Dicewyn.Launch;

namespace Dicewyn.Tests.Harness;

/// <summary>
/// Runs the built desktop program (dotnet Dicewyn.dll from the test's output folder) with a temporary
/// profile and data folder and a time limit. Window runs get a display: the machine's own, or an Xvfb
/// started for the fixture.
/// </summary>
public sealed partial class DesktopProgram : IDisposable
{
    private readonly Lazy<XvfbDisplay?> xvfb = new(() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? XvfbDisplay.Start() : null);

    /// <summary>A folder that is removed with this object: data folders, scripts and screenshots go below it.</summary>
    public TempDirectory Work { get; } = new("dicewyn-desktop");

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Dicewyn.dll");

    /// <summary>The DISPLAY the window runs use.</summary>
    public string Display => xvfb.Value?.Name ?? Environment.GetEnvironmentVariable("DISPLAY")!;

    /// <summary>Runs the program with the given arguments, without a window.</summary>
    public ProgramRun Run(IEnumerable<string> args, TimeSpan limit) => Start(args, limit, display: null);

    /// <summary>
    /// Writes the script to a file, runs the window on it offline with a fresh profile and returns the
    /// outcome. Relative screenshot names in the script land in the run's own folder.
    /// </summary>
    public ProgramRun RunScript(string script, TimeSpan limit, params string[] extraArgs) =>
        RunScriptWith(script, limit, ["--profile", "test", "--offline", .. extraArgs]);

    /// <summary>
    /// Like <see cref="RunScript"/>, with exactly the given arguments besides --script (for online runs:
    /// a --server address and a --profile of one's own). Each run has its own folder and data home.
    /// </summary>
    /// <param name="environment">Extra environment variables of the run.</param>
    public ProgramRun RunScriptWith(string script, TimeSpan limit, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var run = Directory.CreateDirectory(Path.Combine(Work.Path, "run-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        var file = Path.Combine(run, "test.script");
        File.WriteAllText(file, script);
        var result = Start(["--script", file, .. args], limit, Display, run, environment);
        var shots = ScreenshotName().Matches(script).Select(m => Path.Combine(run, m.Groups[1].Value)).ToArray();
        return result with { Screenshots = shots };
    }

    private ProgramRun Start(IEnumerable<string> args, TimeSpan limit, string? display, string? workingFolder = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingFolder ?? Work.Path,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(workingFolder ?? Work.Path, "data");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        using var p = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (errors) { errors.AppendLine(e.Data); } } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var finished = p.WaitForExit(limit);
        if (!finished)
        {
            p.Kill(entireProcessTree: true);
        }
        // Without a time-out this also waits until the output readers have seen the end of both streams.
        p.WaitForExit();
        return new ProgramRun(finished ? p.ExitCode : -1, output.ToString(), errors.ToString(), !finished, []);
    }

    [GeneratedRegex(@"^\s*screenshot\s+""?([^""\r\n]+?)""?\s*$", RegexOptions.Multiline)]
    private static partial Regex ScreenshotName();

    public void Dispose()
    {
        if (xvfb.IsValueCreated)
        {
            xvfb.Value?.Dispose();
        }
        Work.Dispose();
    }
}
