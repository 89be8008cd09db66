using System.Globalization;

namespace Dicewyn.Server.Hosting;

/// <summary>
/// The log of a background server: <c>server.log</c> in its data folder, owner-only, with the lines it would
/// print (there is no console to print to once the window that started it has closed). One earlier run's
/// log is kept beside it when the file grows large.
/// </summary>
public sealed class ServerLogFile : ILoggerProvider
{
    public const string FileName = "server.log";
    private const long MaxBytes = 4 * 1024 * 1024;

    private ServerLogFile(TextWriter writer) => Writer = writer;

    /// <summary>Every line goes through this one writer, safe to use from any thread.</summary>
    public TextWriter Writer { get; }

    /// <summary>Opens (or starts) the log in <paramref name="dataDir"/>, which is created owner-only when missing.</summary>
    public static ServerLogFile Open(string dataDir)
    {
        if (!OperatingSystem.IsWindows() && !Directory.Exists(dataDir))
        {
            Directory.CreateDirectory(dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path) && new FileInfo(path).Length > MaxBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        var stream = new FileStream(path, options);
        return new ServerLogFile(TextWriter.Synchronized(new StreamWriter(stream) { AutoFlush = true }));
    }

    /// <summary>Makes this file the only place the logs go.</summary>
    public void Install(ILoggingBuilder logging)
    {
        ArgumentNullException.ThrowIfNull(logging);
        logging.ClearProviders();
        logging.AddProvider(this);
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    // The console writes here too until the process ends, so the file stays open; flushed, it loses nothing.
    public void Dispose() => Writer.Flush();

    private void Write(LogLevel level, string category, string text, Exception? exception)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level} {category}: {text}");
        Writer.WriteLine(exception is null ? line : line + Environment.NewLine + exception);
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
