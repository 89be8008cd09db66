/*
 * Compares matches run with and without drawing, and checks when a finished match leaves a replay
 * file. Play runs one whole match and returns its journal, its length in frames and seconds, and
 * which view components exist. Running it twice with the same seed and bot dice leaves drawing as
 * the only difference, so anything the view changed in the rules or the timing would show.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.View;
using Dicewyn.Game.Replays;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

public sealed class UndrawnMatchTests
{
    [Theory]
    [InlineData(MyGameMode.Classic, 4, 5)]
    [InlineData(MyGameMode.Quick, 2, 3)]
    [InlineData(MyGameMode.Master, 4, 8)]
    public void A_match_nobody_draws_leaves_out_what_only_shows_and_plays_the_same_frame_for_frame(MyGameMode mode, int players, int seed)
    {
        var drawn = Play(mode, players, seed, drawn: true);
        var undrawn = Play(mode, players, seed, drawn: false);

        Assert.Equal(drawn.Journal, undrawn.Journal);
        Assert.Equal((drawn.Frames, drawn.Seconds), (undrawn.Frames, undrawn.Seconds));
        Assert.Equal([true, true, true], drawn.Views);
        Assert.Equal([false, false, false], undrawn.Views);
        // Makes sure the compared matches include a capture, so that equal journals say something
        // about that rule too.
        Assert.Contains(drawn.Journal, line => line.StartsWith("capture", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_finished_match_is_kept_for_replays_only_where_they_are_kept(bool keepReplays, int kept)
    {
        var folder = Directory.CreateTempSubdirectory("dicewyn-undrawn-").FullName;
        try
        {
            // The inner using disposes of the match before the folder is read and deleted.
            using (var match = MatchHost.Start(MyGameMode.Quick, 2, 3, botDice: [6, 3, 5, 1, 2, 6, 4, 4], dataFolder: folder, drawn: false,
                prepare: manager => manager.keepReplays = keepReplays))
            {
                match.Host.Click("Canvas/AutoButton");
                match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");
                match.Host.RunFor(1);
            }
            var shelf = Path.Combine(folder, ReplayLibrary.Shelf);
            // The shelf folder may not exist when nothing was kept, which counts as zero files.
            Assert.Equal(kept, Directory.Exists(shelf) ? Directory.GetFiles(shelf).Length : 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (List<string> Journal, long Frames, double Seconds, bool[] Views) Play(MyGameMode mode, int players, int seed, bool drawn)
    {
        using var match = MatchHost.Start(mode, players, seed, botDice: [6, 2, 5, 1, 3, 6, 4, 2, 6, 6, 1, 5], drawn: drawn);
        var journal = new RecordingObserver();
        match.Do(() => match.Manager.matchObserver = journal);
        // Taken after the set-up, so the differences returned below cover only the play from the
        // click on AutoButton to the finish window and the read after it.
        var (frames, seconds) = (match.Host.Frames, match.Host.Now);
        match.Host.Click("Canvas/AutoButton");
        match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");
        var views = match.Get(() =>
        {
            var view = GameObject.Find(MatchView.ObjectPath)!;
            return new[] { view.GetComponent<TurnBanner>() is not null, view.GetComponent<PawnPulse>() is not null, view.GetComponent<MatchFeedback>() is not null };
        });
        return (journal.Lines, match.Host.Frames - frames, match.Host.Now - seconds, views);
    }
}
