/*
 * Runs the game with short scripts and judges each run by its exit code, its printed text and its
 * screenshots. The runner comes from the class fixture, and each test starts its own run or runs
 * through it. Two tests look at pixels, for size and colour count or for equality between two ways
 * of drawing; the others check how a run ends. An exit code of 0 means the script passed, 1 a
 * failed expectation and 2 an unreadable script.
 */
using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

[Collection(WindowRunsCollection.Name)]
public sealed class WindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [RequiresToolTheory("Xvfb")]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Splash_leads_to_LoginSplash_and_the_window_shows_the_game(int width, int height)
    {
        var size = FormattableString.Invariant($"{width}x{height}");
        var run = fixture.Program.RunScript("""
            expect-scene SplashScene
            wait 0.3
            screenshot splash.png
            expect-scene LoginSplash 30
            expect-active LoginCanvas/Panel/PlayOfflineButton
            expect-text LoginCanvas/Title Dicewyn
            wait 0.3
            screenshot login.png
            quit
            """, Limit, "--size", size);

        Assert.True(run.ExitCode == 0, run.Transcript);
        foreach (var shot in run.Screenshots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not written\n{run.Transcript}");
            var picture = PngPicture.Load(shot);
            // The picture must have exactly the size asked for with --size, so a window that
            // ignored the option fails here.
            Assert.Equal((width, height), (picture.Width, picture.Height));
            // A blank or failed frame is one or two colours; the drawn scene has gradients, art and text.
            Assert.True(picture.DistinctColours() > 1000, $"{shot} looks blank: {picture.DistinctColours()} colours");
        }
    }

    [RequiresToolFact("Xvfb")]
    public void The_copied_still_layers_show_the_screen_as_drawing_every_layer_does()
    {
        // Both runs use this same script, so the layer cache setting is the only difference
        // between them.
        const string Script = """
            expect-scene LoginSplash 30
            expect-active LoginCanvas/Panel/PlayOfflineButton
            expect-art 120
            wait 1
            screenshot login.png
            quit
            """;
        var copied = fixture.Program.RunScriptWith(Script, Limit, []);
        var drawn = fixture.Program.RunScriptWith(Script, Limit, [], new Dictionary<string, string> { ["DICEWYN_LAYER_CACHE"] = "off" });

        Assert.True(copied.ExitCode == 0, copied.Transcript);
        Assert.True(drawn.ExitCode == 0, drawn.Transcript);
        // At least one layer must really have been copied, or the test would compare two runs that
        // both drew everything. The first digit may not be 0, so 3 or 10 passes.
        Assert.Matches(@"still bottom layers copied in [1-9]", copied.Transcript);
        Assert.Contains("still bottom layers copied in 0, drawn anew in 0", drawn.Transcript, StringComparison.Ordinal);
        var withCopy = PngPicture.Load(Assert.Single(copied.Screenshots));
        var everyLayer = PngPicture.Load(Assert.Single(drawn.Screenshots));
        // Checked before the pixels because the comparison reads both arrays at the same index. It
        // takes four bytes a pixel and leaves out the fourth, alpha.
        Assert.Equal((everyLayer.Width, everyLayer.Height), (withCopy.Width, withCopy.Height));
        // Software GL may round a blend into a texture one level apart from the same blend onto the screen.
        var differing = Enumerable.Range(0, withCopy.Rgba.Length / 4)
            .Where(p => Enumerable.Range(p * 4, 3).Any(i => Math.Abs(withCopy.Rgba[i] - everyLayer.Rgba[i]) > 1)).ToList();
        // The message is built even when the assertion holds, so an empty list must not reach
        // differing[0]. A pixel index becomes a position by width: at 1280 wide, pixel 2570 is
        // (10, 2).
        Assert.True(differing.Count == 0, differing.Count == 0 ? "" : FormattableString.Invariant(
            $"{differing.Count} pixels differ, the first at ({differing[0] % withCopy.Width}, {differing[0] / withCopy.Width}): {Rgb(withCopy, differing[0])} copied, {Rgb(everyLayer, differing[0])} drawn\n{copied.Transcript}"));
    }

    /// <summary>
    /// Gives the colour as decimal numbers; pixel 2 starts at byte 8 and reads bytes 8 to 10.
    /// </summary>
    private static string Rgb(PngPicture picture, int pixel) =>
        string.Join(',', picture.Rgba.AsSpan(pixel * 4, 3).ToArray());

    [RequiresToolFact("Xvfb")]
    public void A_failed_expectation_ends_the_program_with_what_was_expected_and_found()
    {
        var run = fixture.Program.RunScript("""
            expect-scene LoginSplash 30
            expect-text LoginCanvas/Title "Main menu" 0.5
            quit
            """, Limit);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Script line 2: expect-text failed: expected text \"Main menu\" at \"LoginCanvas/Title\" within 0.5 s, found text \"Dicewyn\"", run.Errors, StringComparison.Ordinal);
    }

    [RequiresToolFact("Xvfb")]
    public void Escape_on_the_first_screen_asks_and_then_closes_the_game_cleanly()
    {
        // No quit command in the script: only the game's quit dialog can end this run early, and
        // Escape in that dialog keeps the game open.
        var run = fixture.Program.RunScript("""
            expect-scene LoginSplash 30
            key Escape
            expect-active QuitDialog 2
            key Escape
            wait 0.5
            expect-scene LoginSplash
            key Escape
            expect-active QuitDialog/Panel/QuitButton 2
            click QuitDialog/Panel/QuitButton
            wait 30
            """, Limit);

        Assert.False(run.TimedOut, run.Transcript);
        Assert.True(run.ExitCode == 0, run.Transcript);
    }

    /// <summary>
    /// A plain Fact, without the Xvfb requirement, because the script is refused before a window is
    /// needed.
    /// </summary>
    [Fact]
    public void A_script_that_cannot_be_read_is_refused_before_a_window_opens()
    {
        var run = fixture.Program.RunScript("wait 1\nfly away\n", Limit);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2: unknown command \"fly\"", run.Errors, StringComparison.Ordinal);
    }
}
