using System.Globalization;

namespace Dicewyn.Sim.Online;

/// <summary>Options of the online command.</summary>
public sealed record OnlineRunOptions(Uri Server, int Seats, int Humans, int Matches, string? LogFolder, string Mode, int Stake, int Seed)
{
    /// <summary>How to call the command.</summary>
    public const string Usage =
        "usage: online --server URL --clients 2|4 --humans H --matches N [--log DIR] [--mode Classic|Master|Quick] [--stake S] [--seed S]\n"
        + "       online --server URL --clients N (--seats 2|4 --humans H [--mode M] | --mix) (--matches N | --duration MINUTES) [--stake S] [--seed S] [--log DIR]";

    /// <summary>
    /// Many clients at once (<c>--seats</c>, <c>--mix</c> or <c>--duration</c> given): <see cref="Clients"/>
    /// clients play side by side, meeting whoever the server seats them with.
    /// </summary>
    public bool Scale { get; init; }

    /// <summary>Clients of a run at scale.</summary>
    public int Clients { get; init; }

    /// <summary>Each search takes a rule set and a size at random, so rooms hold 1 to 4 humans.</summary>
    public bool Mix { get; init; }

    /// <summary>Real minutes after which a run at scale starts no new match (0: bounded by <see cref="Matches"/> only).</summary>
    public double DurationMinutes { get; init; }

    /// <summary>Whether the stake was given; a run at scale otherwise takes one of its own, so two runs never meet.</summary>
    public bool StakeGiven { get; init; }

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a clear message.</summary>
    public static OnlineRunOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var key = args[i];
            if (key == "--mix" && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                values["mix"] = "on";
                continue;
            }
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
        var mode = values.TryGetValue("mode", out var m) ? m : "Classic";
        if (mode is not ("Classic" or "Master" or "Quick"))
        {
            throw new ArgumentException("--mode must be Classic, Master or Quick");
        }
        var mix = values.ContainsKey("mix");
        if (mix && values["mix"] is not ("on" or "true" or "1"))
        {
            throw new ArgumentException("--mix takes on");
        }
        var scale = mix || values.ContainsKey("seats") || values.ContainsKey("duration");
        var clients = Int("clients");
        var seats = scale ? (mix ? 4 : Int("seats")) : clients;
        if (seats is not (2 or 4))
        {
            throw new ArgumentException(scale ? "--seats must be 2 or 4" : "--clients must be 2 or 4");
        }
        var humans = mix ? 1 : Int("humans");
        if (humans < 1 || humans > seats)
        {
            throw new ArgumentException("--humans must be between 1 and " + (scale ? "--seats" : "--clients"));
        }
        if (scale && clients < 1)
        {
            throw new ArgumentException("--clients must be at least 1");
        }
        var duration = 0.0;
        if (values.TryGetValue("duration", out var d)
            && (!double.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out duration) || duration <= 0))
        {
            throw new ArgumentException("--duration must be a positive number of minutes");
        }
        var matches = values.ContainsKey("matches") || !scale || duration == 0 ? Int("matches") : int.MaxValue;
        if (matches < 1)
        {
            throw new ArgumentException("--matches must be at least 1");
        }
        return new OnlineRunOptions(server, seats, humans, matches, values.GetValueOrDefault("log"), mode,
            Int("stake", "500"), Int("seed", "1"))
        {
            Scale = scale,
            Clients = scale ? clients : humans,
            Mix = mix,
            DurationMinutes = duration,
            StakeGiven = values.ContainsKey("stake"),
        };
    }
}
