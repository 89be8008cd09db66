using Dicewyn.Launch;

namespace Dicewyn.Tests.Notifications;

/// <summary>A throw-away D-Bus session bus of its own (dbus-daemon on a socket in a temporary folder).</summary>
public sealed class SessionBus : IDisposable
{
    private readonly TempDirectory folder = new();
    private readonly LaunchedProcess daemon;

    private SessionBus(string daemonPath)
    {
        var socket = Path.Combine(folder.Path, "bus");
        daemon = LaunchedProcess.Start(daemonPath, ["--session", "--nofork", "--nopidfile", "--print-address=1", $"--address=unix:path={socket}"]);
        Address = daemon.WaitForLineAsync(l => l.StartsWith("unix:", StringComparison.Ordinal), TimeSpan.FromSeconds(30)).GetAwaiter().GetResult().Trim();
    }

    /// <summary>The bus address for clients.</summary>
    public string Address { get; }

    /// <summary>Starts a bus; throws when dbus-daemon is not installed.</summary>
    public static SessionBus Start() =>
        new(ExternalTool.Find("dbus-daemon") ?? throw new InvalidOperationException("dbus-daemon is not installed (Debian package dbus)."));

    public void Dispose()
    {
        daemon.Dispose();
        folder.Dispose();
    }
}
