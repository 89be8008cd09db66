/*
 * Runs an Xvfb process on a randomly picked display number and wraps it in an object that kills
 * the process on dispose. Start launches the server on a number that looks free, polls for its
 * socket file and builds the instance only once that file exists. The caller owns the result and
 * must dispose it, or the X server keeps running.
 */
using System.Diagnostics;
using Dicewyn.Testing;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>A throw-away X display (Xvfb) on a free display number, ended on dispose.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process process;

    private VirtualDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":123".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var xvfb = ExternalTool.Find("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var number = Random.Shared.Next(100, 900);
            // Either file marks the number as taken, and the skip still uses up one of the 20
            // attempts.
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }
            var start = new ProcessStartInfo(xvfb, [$":{number}", "-screen", "0", "2560x1080x24", "-nolisten", "tcp", "-noreset"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var p = Process.Start(start)!;
            // Redirected pipes have to be drained, or Xvfb could block on a full pipe buffer.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                // The socket file is the sign of a started server. An early exit, or 10 seconds
                // without the file, moves on to the next attempt.
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    return new VirtualDisplay(p, $":{number}");
                }
                Thread.Sleep(50);
            }
            if (!p.HasExited)
            {
                p.Kill();
            }
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start");
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
