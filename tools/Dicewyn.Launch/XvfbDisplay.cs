using System.Diagnostics;

namespace Dicewyn.Launch;

/// <summary>A throw-away X display (Xvfb) on a display number of its own choosing, ended on dispose.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process process;

    private XvfbDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":123".</summary>
    public string Name { get; }

    /// <summary>The X server's process id (its command line does not name the display it chose).</summary>
    public int ProcessId => process.Id;

    public static XvfbDisplay Start(int width = 1920, int height = 1080)
    {
        var xvfb = ExternalTool.Find("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        // Xvfb takes a free display number itself and writes it once it accepts clients, so displays started
        // at the same moment by other test processes never fight over one number.
        var start = new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset"])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var p = Process.Start(start)!;
        string? first = null;
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        p.OutputDataReceived += (_, e) => Interlocked.CompareExchange(ref first, e.Data, null);
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(20) && !p.HasExited)
        {
            if (Volatile.Read(ref first) is { } line
                && int.TryParse(line.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                return new XvfbDisplay(p, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            Thread.Sleep(20);
        }

        if (!p.HasExited)
        {
            p.Kill();
        }

        p.Dispose();
        throw new InvalidOperationException("Xvfb did not start: " + string.Join(" | ", errors.Take(5)));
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
            // Already gone.
        }

        process.Dispose();
    }
}
