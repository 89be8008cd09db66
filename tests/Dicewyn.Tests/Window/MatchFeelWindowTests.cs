using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

/// <summary>
/// An offline four-player Master match in the real window, photographed at the moments a player
/// should be able to read: the first turn, a six with pawns lit, a capture, a joint, the question
/// before leaving and the finish window. A whole Master match takes minutes in a software-rendered
/// window, so the other window sizes play a short Quick match through the same screens.
/// </summary>
public sealed class MatchFeelWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(900);

    // The own seat plays itself; at twice the speed a six's choice stays lit long enough to be
    // photographed, then the match runs at eight times its speed.
    private const string Script = """
        expect-scene LoginSplash 30
        click LoginCanvas/ModeButton
        expect-text LoginCanvas/ModeButton/Label Master
        expect-text LoginCanvas/PlayersButton/Label "4 players"
        click LoginCanvas/Panel/PlayOfflineButton
        expect-scene GameScene 30
        expect-active Canvas/RulesPanel 3
        expect-text Canvas/RulesPanel/Title "Master rules"
        click Canvas/RulesPanel/CloseButton
        expect-active Canvas/MatchView/TurnBanner 10
        wait 0.3
        screenshot first-turn.png
        click Canvas/LeaveButton
        expect-text Canvas/LeaveDialog/Panel/Message "Leave the match?" 2
        screenshot leave.png
        click Canvas/LeaveDialog/Panel/StayButton
        click Canvas/AutoButton
        click Canvas/SpeedButton
        expect-active Canvas/Seat0/Dice/ChoiceHint 400
        screenshot six.png
        click Canvas/SpeedButton
        click Canvas/SpeedButton
        expect-text Canvas/SpeedButton/Label x8
        expect-active Canvas/MatchView/Feedback/Captured 400
        screenshot capture.png
        expect-active Canvas/MatchView/Feedback/Joint 400
        screenshot joint.png
        expect-active Canvas/FinishWindow/Window 900
        wait 2
        screenshot finish.png
        click Canvas/FinishWindow/Window/Panel/LeaveButton
        expect-scene LoginSplash 30
        quit
        """;

    // Quick, two players: the first turn, the question before leaving and the finish window.
    private const string ShortScript = """
        expect-scene LoginSplash 30
        click LoginCanvas/ModeButton
        click LoginCanvas/ModeButton
        expect-text LoginCanvas/ModeButton/Label Quick
        click LoginCanvas/PlayersButton
        expect-text LoginCanvas/PlayersButton/Label "2 players"
        click LoginCanvas/Panel/PlayOfflineButton
        expect-scene GameScene 30
        expect-active Canvas/MatchView/TurnBanner 10
        wait 0.3
        screenshot first-turn.png
        click Canvas/LeaveButton
        expect-text Canvas/LeaveDialog/Panel/Message "Leave the match?" 2
        screenshot leave.png
        click Canvas/LeaveDialog/Panel/StayButton
        click Canvas/AutoButton
        click Canvas/SpeedButton
        click Canvas/SpeedButton
        click Canvas/SpeedButton
        expect-text Canvas/SpeedButton/Label x8
        expect-active Canvas/FinishWindow/Window 300
        wait 2
        screenshot finish.png
        click Canvas/FinishWindow/Window/Panel/LeaveButton
        expect-scene LoginSplash 30
        quit
        """;

    [RequiresToolFact("Xvfb")]
    public void A_master_match_reads_at_every_moment_that_matters() => AssertRun(Script, "1280x720", 6);

    [RequiresToolTheory("Xvfb")]
    [InlineData("800x600")]
    [InlineData("1920x1080")]
    public void A_short_match_reads_at_other_window_sizes(string size) => AssertRun(ShortScript, size, 3);

    private void AssertRun(string script, string size, int screenshots)
    {
        var run = fixture.Program.RunScript(script, Limit, "--size", size);

        Assert.True(run.ExitCode == 0, run.Transcript);
        Assert.Equal(screenshots, run.Screenshots.Count);
        var (width, height) = Size(size);
        foreach (var shot in run.Screenshots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not written\n{run.Transcript}");
            var picture = PngPicture.Load(shot);
            Assert.Equal((width, height), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 1000, $"{shot} looks blank: {picture.DistinctColours()} colours");
        }
    }

    private static (int Width, int Height) Size(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
