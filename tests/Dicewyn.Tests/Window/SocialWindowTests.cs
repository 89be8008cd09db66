/*
 * Plays a social sign-in through the game window against a real server started for this one test.
 * A seed file gives the server its users; the script then has a wrong password refused, signs in
 * with the right one, edits nickname and avatar, and expects the new name in the menu header.
 * Failed expectations surface in the exit code, and the assertions after the run then check the
 * screenshots.
 */
using Dicewyn.Launch;
using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

[Collection(WindowRunsCollection.Name)]
public sealed class SocialWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [RequiresToolFact("Xvfb")]
    public async Task A_seeded_user_signs_in_through_the_network_s_login_screen_and_edits_the_profile_in_the_window()
    {
        // Declared before the server so that it is disposed after it: the seed file stays in place
        // as long as the server runs.
        using var seed = new SocialSeedFile([("ann", "Ann Lee"), ("bob", "Bob Stone")], [("ann", "bob")]);
        await using var server = await ServerProcess.StartAsync(extraArguments: seed.ServerArguments);

        // The password typed for ann comes out as pw-ann-1. The nickname starts with a space
        // because it is added to the seeded name, giving Ann Lee the Brave.
        var run = fixture.Program.RunScriptWith($"""
            expect-scene LoginSplash 30
            expect-active LoginCanvas/FbLoginButton 5
            wait 0.5
            screenshot login.png
            click LoginCanvas/FbLoginButton
            expect-active SocialSignInDialog/Panel/UserNameInput 2
            type SocialSignInDialog/Panel/UserNameInput ann
            type SocialSignInDialog/Panel/PasswordInput wrong-password
            click SocialSignInDialog/Panel/SignInButton
            expect-text SocialSignInDialog/Panel/Notice "Invalid user name or password" 20
            wait 0.3
            screenshot signin-refused.png
            type SocialSignInDialog/Panel/PasswordInput {SocialSeedFile.PasswordOf("ann")}
            wait 0.3
            screenshot signin.png
            key Enter
            expect-scene MenuScene 60
            expect-text MenuCanvas/Header/PlayerName "Ann Lee" 10
            wait 1.5
            screenshot menu.png
            click MenuCanvas/Main/ProfileButton
            expect-active PlayerInfoWindow/Panel/EditProfileButton 2
            click PlayerInfoWindow/Panel/EditProfileButton
            expect-active EditProfileWindow/Panel/Avatars/AvatarSocial 5
            type EditProfileWindow/Panel/NicknameInput " the Brave"
            click EditProfileWindow/Panel/Avatars/Avatar7
            wait 0.5
            screenshot profile-editor.png
            click EditProfileWindow/Panel/SaveButton
            expect-text MenuCanvas/Header/PlayerName "Ann Lee the Brave" 5
            wait 0.5
            screenshot menu-after.png
            quit
            """, TimeSpan.FromSeconds(180), ["--profile", "social-ann", "--server", server.Url, "--local-social-network", "on"]);

        Assert.False(run.TimedOut, run.Transcript);
        Assert.True(run.ExitCode == 0, run.Transcript);
        // One for each screenshot command in the script, so the two must change together.
        Assert.Equal(6, run.Screenshots.Count);
        foreach (var shot in run.Screenshots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not written\n{run.Transcript}");
            Assert.True(PngPicture.Load(shot).DistinctColours() > 1000, $"{shot} looks blank");
            // Unset or empty keeps nothing. The checks come first, so a picture that fails them is
            // not copied; login.png is kept as social-login.png.
            if (Environment.GetEnvironmentVariable("DICEWYN_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "social-" + Path.GetFileName(shot)), overwrite: true);
            }
        }
    }
}
