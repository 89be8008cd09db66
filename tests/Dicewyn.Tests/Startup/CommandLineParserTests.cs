/*
 * Feeds argument lists to CommandLineParser.Parse and checks the options that come back: the
 * defaults, one line that sets every option, and the refusals, which must be a
 * CommandLineException naming the option at fault.
 */
using Dicewyn.Startup;
using Xunit;

namespace Dicewyn.Tests.Startup;

public sealed class CommandLineParserTests
{
    [Fact]
    public void Defaults_without_arguments()
    {
        // With no arguments each option keeps its default; null in the folder, script and
        // idle-stop options means not given.
        var o = CommandLineParser.Parse([]);
        Assert.Equal(new Uri("http://127.0.0.1:7350"), o.Server);
        Assert.Equal("default", o.Profile);
        Assert.False(o.Offline);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.ArtSheetFolder);
        Assert.Null(o.ScriptFile);
        Assert.False(o.LocalSocialNetwork);
        Assert.Null(o.ServerIdleStop);
    }

    [Fact]
    public void Reads_every_option()
    {
        // The switch --offline takes no value, so the parser must read the --size after it as the
        // next option and not swallow it.
        var o = CommandLineParser.Parse(["--server", "https://127.0.0.2:9000/", "--profile", "second_player-2", "--offline",
            "--size", "1920x1080", "--art-sheet", "sheets", "--script", "run.script", "--server-idle-stop", "5", "--local-social-network", "on"]);
        Assert.Equal(new Uri("https://127.0.0.2:9000/"), o.Server);
        Assert.Equal("second_player-2", o.Profile);
        Assert.True(o.Offline);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal("sheets", o.ArtSheetFolder);
        Assert.Equal("run.script", o.ScriptFile);
        Assert.True(o.LocalSocialNetwork);
        // The on/off option needs a second parse, because off is also the default and only the
        // pair shows that the value is read.
        Assert.False(CommandLineParser.Parse(["--local-social-network", "off"]).LocalSocialNetwork);
        Assert.Equal(TimeSpan.FromSeconds(5), o.ServerIdleStop);
    }

    /// <summary>
    /// Each row breaks one rule: a profile must not hold path parts or start with a dot, a server
    /// needs http or https, a size needs two large enough numbers (100x100 is refused), and an idle
    /// stop needs whole seconds above zero.
    /// </summary>
    [Theory]
    [InlineData("--profile", "../other")]
    [InlineData("--profile", "a/b")]
    [InlineData("--profile", ".hidden")]
    [InlineData("--profile", "")]
    [InlineData("--server", "ftp://127.0.0.1/")]
    [InlineData("--server", "not a url")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "-1280x720")]
    [InlineData("--server-idle-stop", "0")]
    [InlineData("--server-idle-stop", "1.5")]
    [InlineData("--bogus", null)]
    [InlineData("--script", null)]
    [InlineData("--local-social-network", "yes")]
    [InlineData("--local-social-network", null)]
    public void Rejects_bad_arguments_with_a_message(string option, string? value)
    {
        // A null value leaves the option alone on the line, which tests a missing value for
        // --script and an unknown name for --bogus.
        string[] args = value is null ? [option] : [option, value];
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        Assert.Contains(option, e.Message, StringComparison.Ordinal);
    }
}
