/*
 * Turns the argument list into ServerOptions in two passes: the loop gathers raw name and value
 * pairs, then Take removes each known name as it is read. What remains in the dictionary becomes
 * Extra, so an unknown or misspelled option raises no error here. Bad values and missing
 * combinations throw ArgumentException with a message that names the option.
 */
namespace Dicewyn.Server.Hosting;

/// <summary>Reads <c>--name value</c> pairs (and <c>--name=value</c>) into <see cref="ServerOptions"/>.</summary>
public static class ServerOptionsParser
{
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new ArgumentException($"Unexpected argument '{arg}'; options look like --name value");
            }
            var name = arg[2..];
            string value;
            // Splits at the first equals sign only, so "--postgres=Host=db" gives the name
            // "postgres" and the value "Host=db".
            var eq = name.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Advances past the value so the loop does not read it as an option. A value that
                // itself starts with two dashes has to use the equals form.
                value = args[++i];
            }
            else
            {
                // An option with no value becomes a flag, which is the text the background switch
                // below expects.
                value = "true";
            }
            // A repeated option overwrites the earlier one, so the last wins.
            values[name] = value;
        }

        // Removing while reading is what keeps known options out of Extra; a new known option must
        // be read through here.
        string? Take(string name) => values.Remove(name, out var v) ? v : null;

        var defaults = new ServerOptions();
        var store = Take("store") ?? ServerOptions.SqliteStore;
        if (store is not (ServerOptions.SqliteStore or ServerOptions.PostgresStore))
        {
            throw new ArgumentException($"--store must be {ServerOptions.SqliteStore} or {ServerOptions.PostgresStore}, not '{store}'");
        }
        var background = Take("background") switch
        {
            null => false,
            "true" => true,
            var other => throw new ArgumentException($"--background takes no value, not '{other}'"),
        };
        // An explicit time wins with or without --background; otherwise a background server gets
        // 60 seconds and any other server no idle stop.
        var idleStop = Take("idle-stop") is { } idle ? ParseIdleStop(idle) : background ? BackgroundIdleStop : (TimeSpan?)null;
        // Paths are made absolute against the current directory now, so a later change of it does
        // not move them. Only the exact text "off" disables rate limits.
        var options = new ServerOptions
        {
            Urls = Take("urls") ?? defaults.Urls,
            DataDir = Path.GetFullPath(Take("data-dir") ?? defaults.DataDir),
            Store = store,
            // The environment keeps the database password out of the process list.
            PostgresConnection = Take("postgres") ?? Environment.GetEnvironmentVariable("DICEWYN_POSTGRES"),
            Smtp = Take("smtp"),
            MailFrom = Take("mail-from") ?? defaults.MailFrom,
            TokenKeyFile = Take("token-key-file") is { } key ? Path.GetFullPath(key) : null,
            RoomAppId = (Take("room-app-id") ?? defaults.RoomAppId).Trim(),
            PublicUrl = Take("public-url"),
            RateLimits = !string.Equals(Take("rate-limits"), "off", StringComparison.Ordinal),
            Background = background,
            IdleStop = idleStop,
            Extra = values,
        };
        // Checked on the finished options, so a connection string from either the argument or the
        // environment satisfies it.
        if (options.Store == ServerOptions.PostgresStore && string.IsNullOrWhiteSpace(options.PostgresConnection))
        {
            throw new ArgumentException("--store postgres needs --postgres CONNECTION (or DICEWYN_POSTGRES in the environment)");
        }
        if (options.Smtp is not null && !SmtpAddress.TryParse(options.Smtp, out _, out _))
        {
            throw new ArgumentException($"--smtp must be HOST:PORT, not '{options.Smtp}'");
        }
        return options;
    }

    /// <summary>How long a background server waits for a client before it stops, unless --idle-stop says otherwise.</summary>
    public static readonly TimeSpan BackgroundIdleStop = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Parses with the invariant culture, so "1.5" means one and a half seconds on any machine. The
    /// range check also refuses NaN and infinity, and its lower bound keeps the check interval
    /// IdleStop derives from it above zero.
    /// </summary>
    private static TimeSpan ParseIdleStop(string text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
        && seconds is >= 1 and <= 86_400
            ? TimeSpan.FromSeconds(seconds)
            : throw new ArgumentException($"--idle-stop needs a number of seconds from 1 to 86400, not '{text}'");
}
