/*
 * Tests sharing in two ways: a scripted run in the real window, which must save a picture and
 * report the clipboard's text, and direct calls to PicturesFolder.Find with different
 * user-dirs.dirs lines. Both use a temporary home, so the user's own folders are neither read nor
 * written.
 */
using Dicewyn.Launch;
using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Dicewyn.Window;
using Xunit;

namespace Dicewyn.Tests.Window;

[Collection(WindowRunsCollection.Name)]
public sealed class ShareWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [RequiresToolFact("Xvfb")]
    public void Sharing_saves_the_window_in_the_Pictures_folder_and_puts_the_text_on_the_clipboard()
    {
        using var home = new TempDirectory();
        var config = Directory.CreateDirectory(Path.Combine(home.Path, "config")).FullName;
        // Bilder differs from the fallback name Pictures, so a picture found there proves that the
        // file was read; the comment line above the entry must be skipped.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        const string Text = "I finished game in Dicewyn. It's my score :-) Join me and download Dicewyn: https://example.invalid/dicewyn";

        var run = fixture.Program.RunScriptWith($"""
            expect-scene LoginSplash 30
            wait 0.3
            share "{Text}"
            wait 0.5
            quit
            """, TimeSpan.FromSeconds(60), ["--profile", "test", "--offline"],
            new Dictionary<string, string> { ["HOME"] = home.Path, ["XDG_CONFIG_HOME"] = config });

        Assert.True(run.ExitCode == 0, run.Transcript);
        var saved = Directory.GetFiles(Path.Combine(home.Path, "Bilder"), "Dicewyn *.png");
        // Exactly one picture may be saved for one share, and its full path is needed for the
        // transcript check.
        var shot = Assert.Single(saved);
        Assert.True(run.Transcript.Contains($"Shared: {shot}; the clipboard holds: {Text}", StringComparison.Ordinal), run.Transcript);
        var picture = PngPicture.Load(shot);
        // No size is passed, so the picture must have the default window size.
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 1000, $"{shot} looks blank");
    }

    /// <summary>
    /// An absolute path is taken as it stands and $HOME is replaced by the home folder. A bare
    /// $HOME/, a relative path, an entry for another folder or no file at all falls back to
    /// Pictures in the home folder.
    /// </summary>
    [Theory]
    [InlineData(null, "Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/shots\"", "/srv/shots")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/path\"", "Pictures")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Docs\"", "Pictures")]
    public void The_Pictures_folder_follows_the_user_dirs_file(string? line, string expected)
    {
        using var home = new TempDirectory();
        var config = Path.Combine(home.Path, ".config");
        // With null neither the folder nor the file is created, so Find has to cope with both
        // missing.
        if (line is not null)
        {
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), line + "\n");
        }
        // A rooted expectation such as /srv/shots is compared as it is; the others are taken
        // relative to the temporary home.
        Assert.Equal(Path.IsPathRooted(expected) ? expected : Path.Combine(home.Path, expected), PicturesFolder.Find(home.Path, configHome: ""));
    }
}
