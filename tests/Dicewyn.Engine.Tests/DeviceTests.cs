/*
 * Checks that names which become part of a path cannot lead out of their folder. The screenshot
 * test gives the host a RecordingTaker as its screenshot service, so it sees the full path that
 * ScreenCapture passes on, or that nothing was passed on. The profile test needs no host, because
 * the check works on the string alone.
 */
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Hosting;
using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class DeviceTests
{
    [Theory]
    [InlineData("TestScreenshot.png", true)]
    [InlineData("../escape.png", false)]
    [InlineData("/etc/shot.png", false)]
    [InlineData("sub/shot.png", false)]
    public void ScreenshotsStayInTheDataFolder(string name, bool accepted)
    {
        using var folder = new TempDirectory();
        var taker = new RecordingTaker();
        using var host = new HeadlessHost(new WorldOptions { DataFolder = folder.Path, Services = new HostServices { Screenshots = taker } });
        if (accepted)
        {
            Assert.Equal(Path.Combine(folder.Path, name), ScreenCapture.CaptureScreenshot(name));
            Assert.Equal([Path.Combine(folder.Path, name)], taker.Paths);
        }
        else
        {
            // The name is refused before the taker is reached. Even "sub/shot.png", which would
            // stay below the data folder, is refused.
            Assert.Throws<ArgumentException>(() => ScreenCapture.CaptureScreenshot(name));
            Assert.Empty(taker.Paths);
        }
    }

    [Theory]
    [InlineData("default", true)]
    [InlineData("player_2-b", true)]
    [InlineData("../other", false)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    public void ProfileNamesAreSingleSafeFolderNames(string profile, bool valid) =>
        Assert.Equal(valid, UserDataFolder.IsValidProfileName(profile));

    private sealed class RecordingTaker : IScreenshotTaker
    {
        public List<string> Paths { get; } = [];

        public void Capture(string fullPath) => Paths.Add(fullPath);
    }
}
