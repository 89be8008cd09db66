/*
 * Checks picture downloads and server reachability over real sockets on the loopback address. The
 * download test runs a small HTTP server beside a headless host and drives the host until each
 * callback has reported. The reachability test probes one port twice, first with nothing listening
 * and then with a listener open. Each test takes its own port from FreePort.
 */
using System.Net;
using System.Net.Sockets;
using Dicewyn.Device;
using Dicewyn.Engine;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Hosting;
using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Tests.Device;

public sealed class NetworkDeviceTests
{
    /// <summary>
    /// The eight-byte PNG signature and the length field of a first chunk, with no chunk after it.
    /// The test therefore relies on the format being recognised from the leading bytes alone.
    /// </summary>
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
            // Serves exactly two requests. The file address must be refused without a request, and
            // a third round would leave this task waiting until the time limit below.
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

        // A null handle still adds its key, so a count of 3 means that the three callbacks ran,
        // not that they succeeded.
        Assert.True(host.RunUntil(() => results.Count == 3, 60));
        await serving.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.StartsWith("web:", results["avatar.png"], StringComparison.Ordinal);
        Assert.True(host.World.Sprites.TryGet(results["avatar.png"]!, out var sprite));
        Assert.Equal(PictureFormat.Png, sprite.Format);
        Assert.Null(results["page.html"]);
        Assert.Null(results["file"]);
        Assert.True(host.World.MainThreadQueue.IsIdle);
    }

    [Fact]
    public async Task ReachabilityFollowsWhetherTheServerAnswers()
    {
        var port = FreePort.Next();
        using var probe = new ServerReachabilityProbe(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromMilliseconds(50), TimeSpan.FromSeconds(2));
        Assert.Equal(NetworkReachability.NotReachable, await probe.ProbeNowAsync());
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        try
        {
            // The listener never accepts or sends anything, so an opened connection is enough to
            // count as reachable.
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, await probe.ProbeNowAsync());
        }
        finally
        {
            listener.Stop();
        }
    }
}
