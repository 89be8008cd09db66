/*
 * Checks the embedded server that OnlineStartup.ResolveAsync returns for a loopback address: the
 * first call starts it, a second call finds it answering, and an offline call starts nothing and
 * writes nothing.
 */
using Dicewyn.Launch;
using Dicewyn.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Desktop;

public sealed class OnlineStartupTests
{
    [Fact]
    public async Task A_local_address_where_nothing_answers_gets_a_server_that_a_second_copy_finds()
    {
        using var data = new TempDirectory();
        var address = new Uri("http://127.0.0.1:" + FreePort.Next());

        var first = await OnlineStartup.ResolveAsync(address, offline: false, data.Path);
        // Declared after the folder, so the server is shut down before its data is removed.
        await using var embedded = first.Embedded;
        Assert.NotNull(embedded);
        Assert.Equal(address, first.Server);
        Assert.True(File.Exists(Path.Combine(data.Path, "token.key")));

        // The second call names a folder that does not exist; its absence afterwards shows that
        // merely joining a server creates nothing.
        var second = await OnlineStartup.ResolveAsync(address, offline: false, Path.Combine(data.Path, "unused"));
        Assert.Null(second.Embedded);
        Assert.Equal(address, second.Server);
        Assert.False(Directory.Exists(Path.Combine(data.Path, "unused")));
    }

    [Fact]
    public async Task Offline_asks_nothing_of_any_server()
    {
        using var data = new TempDirectory();
        var offline = await OnlineStartup.ResolveAsync(new Uri("http://127.0.0.1:" + FreePort.Next()), offline: true, data.Path);
        Assert.Null(offline.Server);
        Assert.Null(offline.Embedded);
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }
}
