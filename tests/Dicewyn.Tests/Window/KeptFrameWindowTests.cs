using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

/// <summary>
/// The window paints a frame again only where its draw list changed and keeps the rest from the last
/// one (in the back buffer, or in a texture when frames are shown by swapping): the picture must be
/// the one a frame painted whole gives, in a still screen and through a match's moves.
/// </summary>
[Collection(WindowRunsCollection.Name)]
public sealed class KeptFrameWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [RequiresToolFact("Xvfb")]
    public void The_frame_kept_in_the_back_buffer_shows_exactly_what_drawing_every_layer_does()
    {
        const string Script = """
            expect-scene LoginSplash 30
            expect-active LoginCanvas/Panel/PlayOfflineButton
            expect-art 120
            wait 1
            screenshot login.png
            quit
            """;
        var kept = fixture.Program.RunScriptWith(Script, Limit, []);
        var drawn = fixture.Program.RunScriptWith(Script, Limit, [], new Dictionary<string, string> { ["DICEWYN_LAYER_CACHE"] = "off" });

        Assert.True(kept.ExitCode == 0, kept.Transcript);
        Assert.True(drawn.ExitCode == 0, drawn.Transcript);
        // Xvfb's software GL copies parts of the back buffer onto the window.
        Assert.Contains("frames shown by copying what changed", kept.Transcript, StringComparison.Ordinal);
        Assert.Contains("frames shown by swapping buffers", drawn.Transcript, StringComparison.Ordinal);
        Assert.Contains("the kept frame painted in part 0 times, whole 0,", drawn.Transcript, StringComparison.Ordinal);
        var withKept = PngPicture.Load(Assert.Single(kept.Screenshots));
        var everyLayer = PngPicture.Load(Assert.Single(drawn.Screenshots));
        Assert.Equal((everyLayer.Width, everyLayer.Height), (withKept.Width, withKept.Height));
        // Both blend every layer onto the screen itself: not a level apart anywhere.
        var differing = Enumerable.Range(0, withKept.Rgba.Length / 4)
            .Count(p => Enumerable.Range(p * 4, 3).Any(i => withKept.Rgba[i] != everyLayer.Rgba[i]));
        Assert.True(differing == 0, $"{differing} pixels differ\n{kept.Transcript}");
    }

    [RequiresToolTheory("Xvfb")]
    [InlineData("on")]
    [InlineData("off")]
    public void Every_frame_of_a_match_painted_in_part_equals_the_frame_painted_whole(string subBuffer)
    {
        // Each drawn frame is compared with the same frame painted whole (DICEWYN_FRAME_CHECK): pawns
        // hop, dice roll, glows breathe and the turn clock creeps while the own seat plays itself.
        var run = fixture.Program.RunScriptWith("""
            expect-scene LoginSplash 30
            click LoginCanvas/Panel/PlayOfflineButton
            expect-scene GameScene 30
            expect-active Canvas/AutoButton 10
            click Canvas/AutoButton
            wait 12
            screenshot match.png
            quit
            """, Limit, ["--profile", "test", "--offline"],
            new Dictionary<string, string> { ["DICEWYN_FRAME_CHECK"] = "on", ["DICEWYN_SUB_BUFFER"] = subBuffer });

        Assert.True(run.ExitCode == 0, run.Transcript);
        Assert.Contains(subBuffer == "on" ? "frames shown by copying what changed" : "frames shown by swapping buffers", run.Transcript, StringComparison.Ordinal);
        Assert.Matches(@"the kept frame painted in part [1-9]\d* times", run.Transcript);
        Assert.Matches(@"kept frames compared with frames painted whole: [1-9]\d*, differing 0\b", run.Transcript);
        var picture = PngPicture.Load(Assert.Single(run.Screenshots));
        Assert.True(picture.DistinctColours() > 1000, $"the match looks blank: {picture.DistinctColours()} colours");
    }
}
