/*
 * Turns script text into commands in the order of their lines, without running anything. Parse
 * skips blank and comment lines, Tokenise splits a remaining line into words, and ParseLine picks
 * the command by the first word, checks the argument count and builds the record. The first bad
 * line ends the parse with a ScriptParseException, so a caller gets either the whole script or
 * none of it.
 */
using System.Globalization;
using System.Text;

namespace Dicewyn.Scripting;

/// <summary>
/// Reads a window script: one command a line, words separated by spaces, "double quotes" around a
/// word that holds spaces (\" and \\ inside them), blank lines and lines starting with # ignored.
/// </summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptCommand> Parse(string script)
    {
        var commands = new List<ScriptCommand>();
        var lines = script.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Counts from 1 and includes skipped lines, so a message matches what an editor shows.
            var line = i + 1;
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }
            // The text is trimmed and not empty here, so Tokenise returns at least one word and
            // ParseLine can read words[0].
            commands.Add(ParseLine(line, Tokenise(line, text)));
        }
        return commands;
    }

    private static ScriptCommand ParseLine(int line, List<string> words)
    {
        // Command names match in any capitalisation; paths and expected texts keep theirs.
        var name = words[0].ToLowerInvariant();
        var args = words.Skip(1).ToList();
        switch (name)
        {
            case "wait":
                Count(line, name, args, 1, 1, "wait SECONDS");
                return new(line, ScriptCommandKind.Wait, Seconds: Seconds(line, args[0]));
            case "click":
                Count(line, name, args, 1, 1, "click PATH");
                return new(line, ScriptCommandKind.Click, args[0]);
            case "type":
                Count(line, name, args, 2, int.MaxValue, "type PATH TEXT");
                // Unquoted words are joined by one space, so a run of spaces between them shrinks
                // to one; quoting the text keeps it as written.
                return new(line, ScriptCommandKind.Type, args[0], string.Join(' ', args.Skip(1)));
            case "key":
                Count(line, name, args, 1, 1, "key NAME");
                // Resolved while parsing, so a misspelt key stops the script before it starts and
                // the runner gets only canonical names.
                var key = ScriptKeys.Canonical(args[0]) ?? throw new ScriptParseException(line, $"unknown key \"{args[0]}\"");
                return new(line, ScriptCommandKind.Key, key);
            case "screenshot":
                Count(line, name, args, 1, 1, "screenshot FILE.png");
                if (!args[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    throw new ScriptParseException(line, $"screenshot file must end in .png, got \"{args[0]}\"");
                }
                return new(line, ScriptCommandKind.Screenshot, args[0]);
            case "share":
                // The share of a finished match: the window's picture and the text.
                Count(line, name, args, 1, int.MaxValue, "share TEXT");
                // The text travels in Target, not Text, and the runner reads it from there.
                return new(line, ScriptCommandKind.Share, string.Join(' ', args));
            case "expect-scene":
                Count(line, name, args, 1, 2, "expect-scene NAME [SECONDS]");
                return new(line, ScriptCommandKind.ExpectScene, args[0], Seconds: Optional(line, args, 1));
            case "expect-active":
                Count(line, name, args, 1, 2, "expect-active PATH [SECONDS]");
                return new(line, ScriptCommandKind.ExpectActive, args[0], Seconds: Optional(line, args, 1));
            case "expect-text":
                Count(line, name, args, 2, 3, "expect-text PATH TEXT [SECONDS] (quote a text with spaces)");
                // The text is a single word: in expect-text PATH Level 3 the 3 would be taken as
                // the seconds, while "Level 3" in quotes is the text.
                return new(line, ScriptCommandKind.ExpectText, args[0], args[1], Optional(line, args, 2));
            case "expect-art":
                Count(line, name, args, 0, 1, "expect-art [SECONDS]");
                return new(line, ScriptCommandKind.ExpectArt, "", Seconds: Optional(line, args, 0));
            case "wait-file":
                // Lets a test hold one copy of the program until another has reached a point.
                Count(line, name, args, 2, 2, "wait-file FILE SECONDS");
                // The time is required here, unlike in the expect commands, where leaving it out
                // means 0.
                return new(line, ScriptCommandKind.WaitFile, args[0], Seconds: Seconds(line, args[1]));
            case "autoplay":
                Count(line, name, args, 0, 0, "autoplay");
                return new(line, ScriptCommandKind.AutoPlay);
            case "quit":
                Count(line, name, args, 0, 0, "quit");
                return new(line, ScriptCommandKind.Quit);
            default:
                throw new ScriptParseException(line, $"unknown command \"{words[0]}\"");
        }
    }

    private static void Count(int line, string name, List<string> args, int min, int max, string usage)
    {
        if (args.Count < min || args.Count > max)
        {
            throw new ScriptParseException(line, $"{name} takes {Describe(min, max)}: {usage}");
        }
    }

    private static string Describe(int min, int max) =>
        min == max ? $"{min} argument{(min == 1 ? "" : "s")}" : max == int.MaxValue ? $"at least {min} arguments" : $"{min} to {max} arguments";

    private static double Optional(int line, List<string> args, int index) => args.Count > index ? Seconds(line, args[index]) : 0;

    private static double Seconds(int line, string word)
    {
        // The invariant culture makes 0.5 read the same on any machine, and 1,5 is refused.
        // TryParse also accepts NaN and infinity, which could never work as a time limit, hence
        // the extra checks.
        if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
        {
            throw new ScriptParseException(line, $"\"{word}\" is not a number of seconds");
        }
        return s;
    }

    private static List<string> Tokenise(int line, string text)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        // Tracks whether a word has begun apart from its length, so that a pair of quotes with
        // nothing between them still counts as an empty word.
        var inWord = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"')
            {
                // A quoted word: runs to the closing quote, keeping spaces.
                var end = i + 1;
                for (; end < text.Length && text[end] != '"'; end++)
                {
                    // Only \" and \\ are escapes; a backslash before anything else is kept, so
                    // "C:\temp" stays as it is.
                    if (text[end] == '\\' && end + 1 < text.Length && (text[end + 1] == '"' || text[end + 1] == '\\'))
                    {
                        end++;
                    }
                    current.Append(text[end]);
                }
                if (end >= text.Length)
                {
                    throw new ScriptParseException(line, "unclosed quote");
                }
                inWord = true;
                // Moves on to the closing quote without ending the word: ab"c d"e becomes the one
                // word abc de.
                i = end;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord)
                {
                    words.Add(current.ToString());
                    current.Clear();
                    inWord = false;
                }
            }
            else
            {
                current.Append(c);
                inWord = true;
            }
        }
        // The last word has no space after it to end it, so it is added here.
        if (inWord)
        {
            words.Add(current.ToString());
        }
        return words;
    }
}
