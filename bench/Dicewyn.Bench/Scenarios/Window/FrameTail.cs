/*
 * Reads a growing log in steps: each Refresh takes up where the last one stopped and adds the
 * complete, well-formed lines to a list kept in memory. WaitForSceneAsync polls that list for a
 * scene, and Between cuts a time range out of it. Both change the same unlocked state through
 * Refresh, so calls must not overlap.
 */
using System.Globalization;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Scenarios.Window;

/// <summary>Follows the program's frame log ("begun presented scene" a line, in Stopwatch ticks) as it grows.</summary>
internal sealed class FrameTail(string path)
{
    private readonly List<(long Begun, long At, string Scene)> frames = [];
    private long read;
    /// <summary>
    /// Text after the last newline, held until its rest arrives: "10 20 me" followed by "nu\n"
    /// becomes one frame of scene "menu".
    /// </summary>
    private string partial = string.Empty;

    /// <summary>Waits for the first frame presented in <paramref name="scene"/> and returns its time stamp.</summary>
    public async Task<long> WaitForSceneAsync(string scene, TimeSpan limit, LaunchedProcess program, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(limit);
        while (true)
        {
            // Reads before checking for exit, so a frame already logged still counts when the
            // program has ended.
            Refresh();
            foreach (var (_, at, name) in frames)
            {
                if (name == scene)
                {
                    return at;
                }
            }

            if (program.HasExited)
            {
                throw new TimeoutException($"The program ended (exit code {program.ExitCode}) before it showed {scene}");
            }

            try
            {
                await Task.Delay(5, timeout.Token);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TimeoutException($"No frame of {scene} within {limit.TotalSeconds:0} s");
            }
        }
    }

    /// <summary>When the frames presented from <paramref name="from"/> to <paramref name="to"/> were begun and presented.</summary>
    public List<(long Begun, long At)> Between(long from, long to)
    {
        // Both ends of the range are inclusive and compared with the presented time, not the begun
        // time.
        Refresh();
        return [.. frames.Where(f => f.At >= from && f.At <= to).Select(f => (f.Begun, f.At))];
    }

    private void Refresh()
    {
        if (!File.Exists(path))
        {
            return;
        }

        // The sharing flags let the file be opened while another process holds it for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Seek(read, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        var text = partial + reader.ReadToEnd();
        read = stream.Position;
        var lines = text.Split('\n');
        partial = lines[^1];
        foreach (var line in lines[..^1])
        {
            // At most three parts, so a scene name may contain spaces: "120 340 main menu" gives
            // 120, 340 and "main menu".
            var words = line.Split(' ', 3);
            if (words.Length == 3
                && long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var begun)
                && long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var at))
            {
                frames.Add((begun, at, words[2]));
            }
        }
    }
}
