using System.Globalization;

namespace Dicewyn.Sim.Online;

/// <summary>Options of the online command.</summary>
public sealed record OnlineRunOptions(Uri Server, int Seats, int Humans, int Matches, string? LogFolder, string Mode, int Stake, int Seed)
{
    /// <summary>How to call the command.</summary>
    public const string Usage =
        "usage: online --server URL --clients 2|4 --humans H --matches N [--log DIR] [--mode Classic|Master|Quick] [--stake S] [--seed S]";

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a clear message.</summary>
    public static OnlineRunOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var key = args[i];
            if (!key.StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Count)
            {
                throw new ArgumentException("unexpected argument " + key);
            }
            values[key[2..]] = args[++i];
        }
        string Need(string key) => values.TryGetValue(key, out var v) ? v : throw new ArgumentException("--" + key + " is required");
        int Int(string key, string? fallback = null)
        {
            var text = values.TryGetValue(key, out var v) ? v : fallback ?? Need(key);
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new ArgumentException("--" + key + " must be a whole number");
        }

        if (!Uri.TryCreate(Need("server"), UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
        {
            throw new ArgumentException("--server must be an http address");
        }
        var seats = Int("clients");
        if (seats is not (2 or 4))
        {
            throw new ArgumentException("--clients must be 2 or 4");
        }
        var humans = Int("humans");
        if (humans < 1 || humans > seats)
        {
            throw new ArgumentException("--humans must be between 1 and --clients");
        }
        var matches = Int("matches");
        if (matches < 1)
        {
            throw new ArgumentException("--matches must be at least 1");
        }
        var mode = values.TryGetValue("mode", out var m) ? m : "Classic";
        if (mode is not ("Classic" or "Master" or "Quick"))
        {
            throw new ArgumentException("--mode must be Classic, Master or Quick");
        }
        return new OnlineRunOptions(server, seats, humans, matches, values.GetValueOrDefault("log"), mode,
            Int("stake", "500"), Int("seed", "1"));
    }
}
