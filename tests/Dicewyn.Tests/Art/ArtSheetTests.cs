/*
 * Runs the desktop program once in art-sheet mode, writing into a subfolder of its work folder,
 * then judges the run by its exit code, the files left there and the picture count it prints.
 */
using Dicewyn.Audio;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Art;

public sealed class ArtSheetTests : IDisposable
{
    private readonly DesktopProgram program = new();

    [Fact]
    public void Art_sheet_writes_every_sheet_with_real_pictures_and_the_sounds()
    {
        var folder = Path.Combine(program.Work.Path, "sheets");
        var run = program.Run(["--art-sheet", folder], TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.Transcript);

        string[] sheets = ["boards", "backgrounds", "yards", "pieces", "dice", "avatars", "emoji", "ui"];
        // Sorted on both sides because GetFiles promises no order. Equality means that a missing
        // sheet fails and so does an extra PNG at the top level.
        Assert.Equal(sheets.Order(StringComparer.Ordinal), Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));
        foreach (var sheet in sheets)
        {
            var picture = PngPicture.Load(Path.Combine(folder, sheet + ".png"));
            // A blank or flat sheet has a handful of colours; drawn art with shading has thousands.
            Assert.True(picture.DistinctColours() > 2000, $"{sheet}.png has only {picture.DistinctColours()} colours");
        }
        var wavs = Directory.GetFiles(Path.Combine(folder, "sounds"), "*.wav").Select(Path.GetFileNameWithoutExtension);
        // A sound added to SoundSynth.All needs a WAV file named exactly after its key.
        Assert.Equal(SoundSynth.All.Keys.Order(StringComparer.Ordinal), wavs.Order(StringComparer.Ordinal));
        var count = System.Text.RegularExpressions.Regex.Match(run.Output, @"Generated (\d+) pictures");
        // Comes before the parse, since an unmatched group is empty and int.Parse would throw
        // without showing the transcript.
        Assert.True(count.Success, run.Transcript);
        // Five boards, backgrounds and yard sets, 16 avatars, 72 emoji, dice and the widgets.
        Assert.InRange(int.Parse(count.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 160, 400);
    }

    public void Dispose() => program.Dispose();
}
