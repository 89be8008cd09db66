using System.Runtime.InteropServices;
using Dicewyn.Launch;
using Dicewyn.Server.Auth;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>A client whose server stops answering (frozen, not closed) notices it through its WebSocket pings.</summary>
public sealed class SilentServerTests
{
    private const int SigStop = 19;
    private const int SigCont = 18;

    [Fact]
    public async Task A_client_gives_up_on_a_frozen_server_and_says_so()
    {
        await using var server = await ServerProcess.StartAsync();
        var tokens = new RoomTokenService(ServerKey.LoadOrCreate(Path.Combine(server.DataDir, "token.key")), TimeProvider.System);
        var probe = new RoomProbe(server.Url, "frozen-user");
        await probe.ConnectAsync(tokens.Issue("frozen-user").Token);

        Assert.Equal(0, Signal(server.Process.Id, SigStop));
        try
        {
            // A ping every 10 s and 10 s for its answer: the end comes within 20 s of the freeze.
            await probe.WaitUntil(l => l.Any(x => x.StartsWith("disconnected", StringComparison.Ordinal)), "the disconnect", TimeSpan.FromSeconds(40));
        }
        finally
        {
            Signal(server.Process.Id, SigCont);
        }

        Assert.Equal("disconnected ConnectionLost", probe.Log[^1]);
        probe.Thread.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);
}
