/*
 * Drives the real window by a script that turns colour-blind play on in the settings, starts an
 * offline four-player match and expects the shape badges on the dice there. The script's own
 * expectations carry the test; the assertions afterwards check the exit code and that both
 * pictures show something.
 */
using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

public sealed class ColourBlindWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    [RequiresToolFact("Xvfb")]
    public void Colour_blind_play_switched_on_in_settings_gives_the_next_match_its_shapes()
    {
        // The switch is read as OFF before the click and ON after it, so a profile that already
        // had it on would fail here and not pass by accident. Seats 0 and 2 are both checked, so a
        // badge on the own seat alone is not enough.
        var run = fixture.Program.RunScriptWith("""
            expect-scene LoginSplash 30
            click LoginCanvas/GuestButton
            expect-scene MenuScene 30
            click MenuCanvas/Main/SettingsButton
            expect-text SettingsWindow/Panel/ColourBlind/Switch/Text OFF 3
            click SettingsWindow/Panel/ColourBlind/Switch
            expect-text SettingsWindow/Panel/ColourBlind/Switch/Text ON
            wait 0.4
            screenshot settings.png
            key Escape
            wait 0.4
            click MenuCanvas/Main/PlayOfflineButton
            expect-active GameConfiguration/Panel/Players/FourPlayersToggle 3
            click GameConfiguration/Panel/Players/FourPlayersToggle
            click GameConfiguration/Panel/PlayButton
            expect-scene GameScene 30
            expect-active Canvas/RulesPanel 5
            click Canvas/RulesPanel/CloseButton
            expect-active Canvas/Seat0/Dice/ShapeBadge 3
            expect-active Canvas/Seat2/Dice/ShapeBadge 3
            click Canvas/AutoButton
            wait 2
            screenshot match.png
            quit
            """, Limit, ["--profile", "test-colour-blind", "--offline"]);

        Assert.True(run.ExitCode == 0, run.Transcript);
        Assert.Equal(2, run.Screenshots.Count);
        foreach (var shot in run.Screenshots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not written\n{run.Transcript}");
            // A blank or single-coloured window has few distinct colours, so more than 1000 shows
            // that a scene was painted.
            Assert.True(PngPicture.Load(shot).DistinctColours() > 1000, $"{shot} looks blank\n{run.Transcript}");
        }
    }
}
