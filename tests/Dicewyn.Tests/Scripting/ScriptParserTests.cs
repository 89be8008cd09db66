/*
 * Pins down the script language: which command a line turns into, how lines are counted and how
 * errors are worded. The two theories feed ScriptParser one line per case, and the fact between
 * them covers a script of several lines. ScriptRunner's messages build on the same line numbers.
 */
using Dicewyn.Scripting;
using Xunit;

namespace Dicewyn.Tests.Scripting;

public sealed class ScriptParserTests
{
    /// <summary>
    /// Each line is parsed alone, hence line number 1 throughout. Arguments left out here must
    /// equal the defaults of ScriptCommand. The rows also fix finer rules: command words and key
    /// names ignore case and keys come back in one spelling, quotes keep inner spaces, and a lone
    /// number after an expect-text path is the text, not a time limit.
    /// </summary>
    public static TheoryData<string, ScriptCommand> Commands => new()
    {
        { "wait 2.5", new(1, ScriptCommandKind.Wait, Seconds: 2.5) },
        { "click LoginCanvas/GuestButton", new(1, ScriptCommandKind.Click, "LoginCanvas/GuestButton") },
        { "type Canvas/Name Anna Lee", new(1, ScriptCommandKind.Type, "Canvas/Name", "Anna Lee") },
        { "type Canvas/Name \"  two  spaces \"", new(1, ScriptCommandKind.Type, "Canvas/Name", "  two  spaces ") },
        { "type Canvas/Name \"say \\\"hi\\\"\"", new(1, ScriptCommandKind.Type, "Canvas/Name", "say \"hi\"") },
        { "key escape", new(1, ScriptCommandKind.Key, "Escape") },
        { "KEY f12", new(1, ScriptCommandKind.Key, "F12") },
        { "screenshot shots/menu.png", new(1, ScriptCommandKind.Screenshot, "shots/menu.png") },
        { "expect-scene LoginSplash", new(1, ScriptCommandKind.ExpectScene, "LoginSplash") },
        { "expect-scene LoginSplash 4", new(1, ScriptCommandKind.ExpectScene, "LoginSplash", Seconds: 4) },
        { "expect-art", new(1, ScriptCommandKind.ExpectArt, "") },
        { "expect-art 60", new(1, ScriptCommandKind.ExpectArt, "", Seconds: 60) },
        { "wait-file go 30", new(1, ScriptCommandKind.WaitFile, "go", Seconds: 30) },
        { "expect-active Canvas/Dialog 0.5", new(1, ScriptCommandKind.ExpectActive, "Canvas/Dialog", Seconds: 0.5) },
        { "expect-text Canvas/Coins 1000", new(1, ScriptCommandKind.ExpectText, "Canvas/Coins", "1000") },
        { "expect-text Canvas/Title \"Play online\" 3", new(1, ScriptCommandKind.ExpectText, "Canvas/Title", "Play online", 3) },
        { "expect-text Canvas/Name \"\"", new(1, ScriptCommandKind.ExpectText, "Canvas/Name", "") },
        { "  quit  ", new(1, ScriptCommandKind.Quit) },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Parses_each_command(string line, ScriptCommand expected) =>
        Assert.Equal(expected, Assert.Single(ScriptParser.Parse(line)));

    [Fact]
    public void Skips_blank_and_comment_lines_and_keeps_line_numbers()
    {
        var commands = ScriptParser.Parse("# start\r\n\r\nwait 1\n   \n# look\nexpect-scene MenuScene 2\nquit\n");
        Assert.Equal([3, 6, 7], commands.Select(c => c.Line));
        Assert.Equal([ScriptCommandKind.Wait, ScriptCommandKind.ExpectScene, ScriptCommandKind.Quit], commands.Select(c => c.Kind));
    }

    /// <summary>
    /// Some rows go beyond plain syntax. "-1" and "NaN" are valid doubles and still refused as
    /// seconds, a decimal comma is refused, and unquoted words before a number are refused because
    /// it is unclear where the text ends.
    /// </summary>
    [Theory]
    [InlineData("jump Canvas/Button", "unknown command \"jump\"")]
    [InlineData("wait", "wait takes 1 argument")]
    [InlineData("wait soon", "\"soon\" is not a number of seconds")]
    [InlineData("wait -1", "\"-1\" is not a number of seconds")]
    [InlineData("wait NaN", "\"NaN\" is not a number of seconds")]
    [InlineData("click", "click takes 1 argument")]
    [InlineData("type Canvas/Name", "type takes at least 2 arguments")]
    [InlineData("key Hyper", "unknown key \"Hyper\"")]
    [InlineData("key F5", "unknown key \"F5\"")]
    [InlineData("screenshot shot.jpg", "must end in .png")]
    [InlineData("expect-scene", "expect-scene takes 1 to 2 arguments")]
    [InlineData("expect-text Canvas/Title Play online 3", "quote a text with spaces")]
    [InlineData("expect-scene MenuScene 2,5", "\"2,5\" is not a number of seconds")]
    [InlineData("type Canvas/Name \"open", "unclosed quote")]
    [InlineData("quit now", "quit takes 0 arguments")]
    public void Rejects_bad_lines_with_the_line_number(string line, string message)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("wait 0\n" + line));
        Assert.Equal(2, e.Line);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("line 2: ", e.Message, StringComparison.Ordinal);
    }
}
