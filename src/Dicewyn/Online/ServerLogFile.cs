using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Dicewyn.Online;

/// <summary>
/// Where the embedded server's logs go: a file in its data folder, so the player's console shows
/// only what is wrong (errors), not every start-up line of a server they did not start by hand.
/// </summary>
public sealed class ServerLogFile : ILoggerProvider
{
    private const long MaxBytes = 4 * 1024 * 1024;
    private readonly Lock gate = new();
    private readonly string folder;
    private StreamWriter? writer;

    private ServerLogFile(string folder) => this.folder = folder;

    /// <summary>Sends the server's logs to <paramref name="folder"/>/server.log, errors also to the console.</summary>
    public static void Install(ILoggingBuilder logging, string folder)
    {
        ArgumentNullException.ThrowIfNull(logging);
        logging.ClearProviders();
        logging.AddProvider(new ServerLogFile(folder));
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
        }
    }

    private void Write(LogLevel level, string category, string text, Exception? exception)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level} {category}: {text}");
        lock (gate)
        {
            // Opened at the first line, so a server that never got going leaves no folder behind.
            writer ??= Open(folder);
            writer.WriteLine(line);
            if (exception is not null)
            {
                writer.WriteLine(exception.ToString());
            }
        }
        if (level >= LogLevel.Error)
        {
            Console.Error.WriteLine("Dicewyn server: " + text);
        }
    }

    private static StreamWriter Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "server.log");
        // One earlier run is kept beside the current one.
        if (File.Exists(path) && new FileInfo(path).Length > MaxBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    private sealed class FileLogger(ServerLogFile file, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                file.Write(logLevel, category, formatter(state, exception), exception);
            }
        }
    }
}
