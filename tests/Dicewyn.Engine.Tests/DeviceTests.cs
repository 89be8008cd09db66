using System.Net;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Hosting;
using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class DeviceTests
{
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];

    [Fact]
    public async Task PicturesDownloadIntoSpriteHandlesAndAnythingElseGivesNull()
    {
        var port = FreePort.Next();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var serving = Task.Run(async () =>
        {
            for (var i = 0; i < 2; i++)
            {
                var context = await server.GetContextAsync();
                var body = context.Request.Url!.AbsolutePath == "/avatar.png" ? Png : "<html>nope</html>"u8.ToArray();
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });
        using var loader = new HttpWebPictureLoader(TimeSpan.FromSeconds(10));
        using var host = new HeadlessHost(new WorldOptions { Services = new HostServices { WebPictures = loader } });
        var results = new Dictionary<string, string?>();
        foreach (var name in new[] { "avatar.png", "page.html" })
        {
            WebPictures.Download($"http://127.0.0.1:{port}/{name}", handle => results[name] = handle);
        }
        WebPictures.Download("file:///etc/passwd", handle => results["file"] = handle);

        Assert.True(host.RunUntil(() => results.Count == 3, 60));
        await serving.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.StartsWith("web:", results["avatar.png"], StringComparison.Ordinal);
        Assert.True(host.World.Sprites.TryGet(results["avatar.png"]!, out var sprite));
        Assert.Equal(PictureFormat.Png, sprite.Format);
        Assert.Null(results["page.html"]);
        Assert.Null(results["file"]);
        Assert.True(host.World.MainThreadQueue.IsIdle);
    }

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
