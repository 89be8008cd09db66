/*
 * Reads the offline command's arguments in one pass, starting from defaults that make an empty
 * command line valid. A refused option writes one message and yields null, which OfflineCommand
 * turns into exit code 2. When an option is repeated, the last one wins.
 */
using System.Globalization;
using Dicewyn.Game.Core;

namespace Dicewyn.Sim.Offline;

/// <summary>What the offline command was asked to play.</summary>
internal sealed record OfflineOptions(int Matches, MyGameMode Mode, int Players, int Seed, string? LogFile, bool Stats)
{
    public static OfflineOptions? Parse(string[] args, TextWriter errors)
    {
        var matches = 1;
        var mode = MyGameMode.Classic;
        var players = 4;
        var seed = 1;
        string? log = null;
        var stats = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--stats")
            {
                stats = true;
                continue;
            }
            // Null when the option is the last argument; the parsers and patterns below then fail,
            // so a missing value ends in the default case like a bad one.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--matches" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m > 0:
                    matches = m;
                    break;
                // TryParse also accepts plain numbers, so IsDefined is needed to refuse one that
                // names no mode.
                case "--mode" when Enum.TryParse<MyGameMode>(value, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed):
                    mode = parsed;
                    break;
                case "--players" when value is "2" or "4":
                    players = value == "2" ? 2 : 4;
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    break;
                case "--log" when !string.IsNullOrEmpty(value):
                    log = value;
                    break;
                default:
                    errors.WriteLine($"bad option or value: {args[i]} {value}");
                    return null;
            }
            // Steps over the value just used: after "--matches 5" at index 0 the loop goes on at
            // index 2.
            i++;
        }
        return new OfflineOptions(matches, mode, players, seed, log, stats);
    }
}
