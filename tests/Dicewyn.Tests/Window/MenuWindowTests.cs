/*
 * Walks the whole menu in one scripted run, by mouse and keyboard: settings, profile, rename,
 * themes, switching the user and quitting. The walk changes the sound switch, the name and the
 * theme on purpose, so that switching the user afterwards has something to clear. The test then
 * reads the profile's prefs.json from the run's folder to see what was kept.
 */
using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

public sealed class MenuWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [RequiresToolFact("Xvfb")]
    public void The_menu_walk_settings_profile_rename_themes_and_switch_user_by_mouse_and_keyboard()
    {
        // Tab and two Downs move the focus to the button that Enter opens as GameConfiguration, so
        // a changed order of the menu buttons breaks this step. Enter also confirms the rename and
        // the quit dialog. There is no quit command at the end: the dialog itself has to close the
        // program, and the last wait gives it time to do so.
        var run = fixture.Program.RunScriptWith("""
            expect-scene LoginSplash 30
            click LoginCanvas/GuestButton
            expect-scene MenuScene 30
            wait 0.6
            screenshot menu.png
            key Tab
            key Down
            key Down
            wait 0.3
            screenshot menu-focus.png
            key Enter
            expect-active GameConfiguration 2
            key Escape
            expect-active MenuCanvas/Main 2
            click MenuCanvas/Main/SettingsButton
            expect-active SettingsWindow/Panel/Sounds/Switch 2
            click SettingsWindow/Panel/Sounds/Switch
            expect-text SettingsWindow/Panel/Sounds/Switch/Text OFF
            wait 0.4
            screenshot settings.png
            key Escape
            wait 0.4
            click MenuCanvas/Main/ProfileButton
            expect-active PlayerInfoWindow/Panel/EditProfileButton 2
            wait 0.4
            screenshot profile.png
            click PlayerInfoWindow/Panel/RenameButton
            expect-active ChangeNameDialog/Panel/NameInput 2
            type ChangeNameDialog/Panel/NameInput Marigold
            wait 0.3
            screenshot rename.png
            key Enter
            expect-text MenuCanvas/Header/PlayerName Marigold 2
            click MenuCanvas/Main/ThemesButton
            expect-active ThemesWindow/Panel/Theme2 2
            click ThemesWindow/Panel/Theme2
            wait 0.4
            screenshot themes.png
            key Escape
            wait 0.3
            click MenuCanvas/Main/SwitchUserButton
            expect-active SwitchUserDialog/Panel/ConfirmButton 2
            wait 0.4
            screenshot switch-user.png
            click SwitchUserDialog/Panel/ConfirmButton
            expect-scene LoginSplash 30
            wait 0.5
            screenshot login-after.png
            key Escape
            expect-active QuitDialog 2
            wait 0.4
            screenshot quit.png
            key Enter
            wait 10
            """, Limit, ["--profile", "test-x", "--offline"]);

        // Matters more here than in scripts that end with quit, because a quit dialog that ignored
        // Enter could leave the window open.
        Assert.False(run.TimedOut, run.Transcript);
        Assert.True(run.ExitCode == 0, run.Transcript);
        // One for each screenshot line, from menu.png to quit.png.
        Assert.Equal(9, run.Screenshots.Count);
        foreach (var shot in run.Screenshots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not written\n{run.Transcript}");
            var picture = PngPicture.Load(shot);
            // The dialogs are photographed after a short wait, and each picture must still hold
            // the many colours of a painted scene.
            Assert.True(picture.DistinctColours() > 1000, $"{shot} looks blank: {picture.DistinctColours()} colours");
        }
        // Switch user kept only the guest identifier; the switch, the theme and the name went with the rest.
        var prefs = File.ReadAllText(Path.Combine(Path.GetDirectoryName(run.Screenshots[0])!, "data", "dicewyn", "test-x", "prefs.json"));
        // The identifier has to be there first: without this check an empty file would pass the
        // three checks below.
        Assert.Contains("unique_identifier", prefs, StringComparison.Ordinal);
        // These three keys belong to the sound switch, the chosen theme and the typed name;
        // finding any of them means the switch of user left the old player's data behind.
        Assert.DoesNotContain("EnableSounds", prefs, StringComparison.Ordinal);
        Assert.DoesNotContain("CurrentBoard", prefs, StringComparison.Ordinal);
        Assert.DoesNotContain("GuestPlayerName", prefs, StringComparison.Ordinal);
    }
}
