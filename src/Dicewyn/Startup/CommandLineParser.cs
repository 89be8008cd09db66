/*
 * Reads the arguments from left to right, folding each option into a new copy of the options
 * record. Options that take a value pull it from the list through a local function, and most then
 * pass it to a helper that checks its form and range. Anything unacceptable ends the parse with a
 * CommandLineException whose message names the option, so a caller gets either a full set of
 * options or none.
 */
using System.Globalization;

namespace Dicewyn.Startup;

/// <summary>Turns the program's arguments into <see cref="CommandLineOptions"/>, or a message saying what is wrong.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// An empty list gives the defaults, and a repeated option keeps its last value.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Advances the loop's own index, so the loop's increment then steps past the value:
            // for "--size 800x600 --offline", i goes 0, 1, then 2. The next argument is taken
            // whatever it looks like, even if it starts with dashes.
            string Value() => i + 1 < args.Count ? args[++i] : throw new CommandLineException($"{arg} needs a value");
            o = arg switch
            {
                "--server" => o with { Server = ParseServer(Value()) },
                "--profile" => o with { Profile = ParseProfile(Value()) },
                "--offline" => o with { Offline = true },
                "--server-idle-stop" => o with { ServerIdleStop = ParseIdleStop(Value()) },
                "--size" => ParseSize(o, Value()),
                "--art-sheet" => o with { ArtSheetFolder = Value() },
                "--script" => o with { ScriptFile = Value() },
                "--local-social-network" => o with { LocalSocialNetwork = ParseSwitch(arg, Value()) },
                "--help" or "-h" => o with { Help = true },
                _ => throw new CommandLineException($"unknown option \"{arg}\""),
            };
        }
        return o;
    }

    /// <summary>
    /// Matching is case-sensitive, so "On" is refused.
    /// </summary>
    private static bool ParseSwitch(string arg, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new CommandLineException($"{arg} takes on or off, got \"{text}\""),
    };

    private static Uri ParseServer(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new CommandLineException($"--server needs an http:// or https:// address, got \"{text}\"");
        }
        return uri;
    }

    // The profile names a folder: keep it to a plain name so it can never reach outside the data folder.
    private static string ParseProfile(string text) =>
        Engine.UserDataFolder.IsValidProfileName(text) ? text : throw new CommandLineException(
            $"--profile must be 1 to 64 letters, digits, '_' or '-'; got \"{text}\"");

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and decimals fail, and so does a
    /// number too big for an int.
    /// </summary>
    private static TimeSpan ParseIdleStop(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds is >= 1 and <= 86_400
            ? TimeSpan.FromSeconds(seconds)
            : throw new CommandLineException($"--server-idle-stop needs whole seconds from 1 to 86400, got \"{text}\"");

    private static CommandLineOptions ParseSize(CommandLineOptions o, string text)
    {
        var parts = text.Split('x', 'X');
        // The length test comes first because "800" yields one part and parts[1] would throw;
        // "x720" yields an empty first part, which fails to parse.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
        {
            return o with { Width = w, Height = h };
        }
        throw new CommandLineException($"--size needs WIDTHxHEIGHT between 320x240 and 7680x4320, got \"{text}\"");
    }
}
