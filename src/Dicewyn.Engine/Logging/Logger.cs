using System.Globalization;
using System.Text;

namespace Dicewyn.Engine.Logging;

/// <summary>
/// A world's log: keeps the latest lines in memory (for tests and diagnostics), raises
/// <see cref="LineWritten"/> for each, and, when a file is set, appends to it, rotating at a size
/// limit. Safe to call from any thread.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<LogLine> recent = new();
    private StreamWriter? file;
    private string? filePath;
    private long fileLength;

    /// <summary>How many recent lines are kept in memory (0 keeps none).</summary>
    public int RecentCapacity { get; set; } = 2000;

    /// <summary>Rotate the file when it grows past this many bytes.</summary>
    public long MaxFileBytes { get; set; } = 1024 * 1024;

    /// <summary>Rotated files kept next to the current one.</summary>
    public int KeptFiles { get; set; } = 3;

    /// <summary>Also write each line to standard error.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>Writes an ordinary line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public LogLine[] RecentLines()
    {
        lock (gate)
        {
            return [.. recent];
        }
    }

    /// <summary>True when a kept line contains the text.</summary>
    public bool Contains(string text)
    {
        lock (gate)
        {
            foreach (var line in recent)
            {
                if (line.Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Forgets the lines kept in memory.</summary>
    public void ClearRecent()
    {
        lock (gate)
        {
            recent.Clear();
        }
    }

    /// <summary>Starts appending to a file in <paramref name="folder"/> (created when missing).</summary>
    public void SetFile(string folder, string fileName = "dicewyn.log")
    {
        lock (gate)
        {
            CloseFile();
            Directory.CreateDirectory(folder);
            filePath = Path.Combine(folder, fileName);
            OpenFile();
        }
    }

    /// <summary>Writes a line at a level.</summary>
    public void Write(LogLevel level, string text)
    {
        text ??= string.Empty;
        var line = new LogLine(level, text);
        // A log that keeps nothing takes no lock: a file is set under the lock, so one set a moment
        // ago is seen by the next line at the latest.
        if (RecentCapacity > 0 || Volatile.Read(ref file) is not null)
        {
            Keep(line);
        }
        if (EchoToConsole)
        {
            Console.Error.WriteLine(Format(line));
        }
        LineWritten?.Invoke(line);
    }

    private void Keep(LogLine line)
    {
        lock (gate)
        {
            if (RecentCapacity > 0)
            {
                while (recent.Count >= RecentCapacity)
                {
                    recent.Dequeue();
                }
                recent.Enqueue(line);
            }
            if (file is not null)
            {
                WriteToFile(line);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            CloseFile();
            filePath = null;
        }
    }

    private static string Format(LogLine line) => line.Level switch
    {
        LogLevel.Warning => "[warn] " + line.Text,
        LogLevel.Error => "[error] " + line.Text,
        _ => line.Text,
    };

    private void WriteToFile(LogLine line)
    {
        try
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Format(line)}");
            file!.WriteLine(text);
            file.Flush();
            fileLength += Encoding.UTF8.GetByteCount(text) + 1;
            if (fileLength > MaxFileBytes)
            {
                Rotate();
            }
        }
        catch (IOException)
        {
            // A full disk must not take the game down; lines stay in memory.
            CloseFile();
        }
    }

    private void Rotate()
    {
        CloseFile();
        var path = filePath!;
        var stem = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path));
        var extension = Path.GetExtension(path);
        for (var i = KeptFiles; i >= 1; i--)
        {
            var from = i == 1 ? path : string.Create(CultureInfo.InvariantCulture, $"{stem}.{i - 1}{extension}");
            var to = string.Create(CultureInfo.InvariantCulture, $"{stem}.{i}{extension}");
            if (File.Exists(from))
            {
                File.Move(from, to, overwrite: true);
            }
        }
        OpenFile();
    }

    private void OpenFile()
    {
        var stream = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileLength = stream.Length;
        file = new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void CloseFile()
    {
        file?.Dispose();
        file = null;
    }
}
