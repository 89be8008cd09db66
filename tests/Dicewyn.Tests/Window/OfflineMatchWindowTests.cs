/*
 * Plays a complete offline match in the real window, from the login screen to the finish window
 * and back to the login screen. The script sets up the shortest match, lets the own seat play by
 * itself and speeds the game up, so the run needs no choice of pawns and does not depend on how
 * the dice fall.
 */
using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

public sealed class OfflineMatchWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Leaves room for the 200 the script allows the finish window, plus the steps around it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    [RequiresToolFact("Xvfb")]
    public void A_whole_offline_match_plays_to_the_finish_window()
    {
        // Quick, two players; the own seat plays itself and the match runs at eight times its speed.
        var run = fixture.Program.RunScript("""
            expect-scene LoginSplash 30
            click LoginCanvas/ModeButton
            click LoginCanvas/ModeButton
            expect-text LoginCanvas/ModeButton/Label Quick
            click LoginCanvas/PlayersButton
            expect-text LoginCanvas/PlayersButton/Label "2 players"
            click LoginCanvas/Panel/PlayOfflineButton
            expect-scene GameScene 30
            expect-active Canvas/Seat0/Dice 2
            click Canvas/AutoButton
            click Canvas/SpeedButton
            click Canvas/SpeedButton
            click Canvas/SpeedButton
            expect-text Canvas/SpeedButton/Label x8
            wait 5
            screenshot board.png
            expect-active Canvas/FinishWindow/Window 200
            wait 0.5
            screenshot finish.png
            click Canvas/FinishWindow/Window/Panel/LeaveButton
            expect-scene LoginSplash 30
            quit
            """, Limit);

        // A failed expectation in the script shows up here, and the transcript given as the
        // message tells which step it was.
        Assert.True(run.ExitCode == 0, run.Transcript);
        // The board in play and the finish window.
        Assert.Equal(2, run.Screenshots.Count);
        foreach (var shot in run.Screenshots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not written\n{run.Transcript}");
            var picture = PngPicture.Load(shot);
            Assert.True(picture.DistinctColours() > 1000, $"{shot} looks blank: {picture.DistinctColours()} colours");
        }
    }
}
