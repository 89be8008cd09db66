using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dicewyn.Launch;

/// <summary>
/// A child process whose output is kept line by line, so a test can wait for a line (with a limit),
/// read what it printed, stop it gently (SIGINT, like Ctrl+C) or kill it hard.
/// </summary>
public sealed class LaunchedProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Seen)> waiters = [];
    private readonly Lock waitersLock = new();

    private LaunchedProcess(Process process) => this.process = process;

    /// <summary>Process id.</summary>
    public int Id => process.Id;

    /// <summary>True once the process ended.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>Exit code; valid once <see cref="HasExited"/>.</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>Every line printed so far on stdout and stderr, in arrival order.</summary>
    public IReadOnlyList<string> Output => [.. lines];

    /// <summary>Starts <paramref name="fileName"/> with <paramref name="arguments"/>, output captured.</summary>
    /// <param name="keepStdinOpen">Gives the process a standard input that stays open until dispose (or until this
    /// process dies), so a child that watches it can end itself when its launcher is gone.</param>
    public static LaunchedProcess Start(string fileName, IEnumerable<string> arguments, string? workingDirectory = null,
        IReadOnlyDictionary<string, string>? environment = null, bool keepStdinOpen = false)
    {
        (fileName, arguments) = DefaultSignals.Wrap(fileName, arguments);
        var info = new ProcessStartInfo(fileName)
        {
            RedirectStandardInput = keepStdinOpen,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var launched = new LaunchedProcess(process);
        process.OutputDataReceived += (_, e) => launched.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => launched.OnLine(e.Data);
        process.Exited += (_, _) => launched.FailWaiters();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return launched;
    }

    /// <summary>Waits for a line that <paramref name="match"/> accepts (also one printed earlier) and returns it.</summary>
    /// <exception cref="TimeoutException">No such line within <paramref name="limit"/>, or the process ended first.</exception>
    public async Task<string> WaitForLineAsync(Func<string, bool> match, TimeSpan limit)
    {
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (waitersLock)
        {
            var earlier = lines.FirstOrDefault(match);
            if (earlier is not null)
            {
                return earlier;
            }
            waiters.Add((match, seen));
        }
        if (process.HasExited)
        {
            FailWaiters();
        }
        try
        {
            return await seen.Task.WaitAsync(limit);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"No awaited line within {limit.TotalSeconds:0} s. Output:\n{string.Join('\n', lines)}");
        }
    }

    /// <summary>Asks the process to stop as Ctrl+C would, then kills it when it has not ended within the limit.</summary>
    public async Task StopAsync(TimeSpan limit)
    {
        if (process.HasExited)
        {
            return;
        }
        if (OperatingSystem.IsWindows() || SendSignal(process.Id, SigInt) != 0)
        {
            process.Kill(entireProcessTree: true);
        }
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
        }
    }

    /// <summary>Closes the process's standard input, as the death of this process would.</summary>
    public void CloseInput()
    {
        if (process.StartInfo.RedirectStandardInput)
        {
            process.StandardInput.Close();
        }
    }

    /// <summary>Waits until the process ended and its output was read.</summary>
    public Task WaitForExitAsync(CancellationToken cancel) => process.WaitForExitAsync(cancel);

    /// <summary>Kills the process at once, as a crash or a power cut would end it.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            Kill();
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line is null)
        {
            return;
        }
        List<TaskCompletionSource<string>> matched = [];
        lock (waitersLock)
        {
            lines.Enqueue(line);
            for (var i = waiters.Count - 1; i >= 0; i--)
            {
                if (waiters[i].Match(line))
                {
                    matched.Add(waiters[i].Seen);
                    waiters.RemoveAt(i);
                }
            }
        }
        foreach (var seen in matched)
        {
            seen.TrySetResult(line);
        }
    }

    private void FailWaiters()
    {
        List<TaskCompletionSource<string>> failed;
        lock (waitersLock)
        {
            failed = [.. waiters.Select(w => w.Seen)];
            waiters.Clear();
        }
        foreach (var seen in failed)
        {
            seen.TrySetException(new TimeoutException(
                $"The process ended before the awaited line. Output:\n{string.Join('\n', lines)}"));
        }
    }

    private const int SigInt = 2;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
