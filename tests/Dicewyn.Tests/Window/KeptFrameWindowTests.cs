using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

/// <summary>
/// The window paints a frame again only where its draw list changed and keeps the rest from the last
/// one (in the back buffer, or in a texture when frames are shown by swapping): the picture must be
/// the one a frame painted whole gives, on the first screens and through a match's moves.
/// </summary>
[Collection(WindowRunsCollection.Name)]
public sealed class KeptFrameWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [RequiresToolTheory("Xvfb")]
    [InlineData("on")]
    [InlineData("off")]
    public void Every_frame_of_a_match_painted_in_part_equals_the_frame_painted_whole(string subBuffer)
    {
        // Each drawn frame is compared with the same frame painted whole (DICEWYN_FRAME_CHECK), to the
        // last level: pawns hop, dice roll, glows breathe and the turn clock creeps while the own seat
        // plays itself, and the view shakes as its turns begin. Xvfb's software GL offers the copy of parts of the back buffer.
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
        // The own turn begins with the view's shake (vibration on, as in a new profile): the still layers are
        // then copied at the offset and the edges it uncovers painted, while the frame painted whole to
        // compare paints those layers afresh.
        Assert.Matches(@"kept frames compared with frames painted whole: [1-9]\d* \([1-9]\d* of them shaken\), differing 0\b", run.Transcript);
        var picture = PngPicture.Load(Assert.Single(run.Screenshots));
        Assert.True(picture.DistinctColours() > 1000, $"the match looks blank: {picture.DistinctColours()} colours");
    }
}
