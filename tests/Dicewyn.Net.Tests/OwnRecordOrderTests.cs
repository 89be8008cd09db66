/*
 * Checks the order in which BackendClient sends and completes requests for one player's record. A
 * fake handler answers at once except for the first data write, which it holds until ReleaseWrite
 * is called. The test issues two writes, a read of the signed-in player's record and a read of
 * another's, then compares what reached the handler (Seen) with what was called back (done).
 */
using System.Net;
using Dicewyn.Engine.Hosting;
using Dicewyn.Game.Platform;
using Dicewyn.Net.Backend;
using Xunit;

namespace Dicewyn.Net.Tests;

/// <summary>The server may answer parallel requests in any order; the own record must still read back what was written.</summary>
public class OwnRecordOrderTests
{
    [Fact]
    public void A_read_of_the_own_record_waits_for_the_writes_before_it_and_another_players_read_does_not()
    {
        using var host = new HeadlessHost();
        using var handler = new OrderHandler();
        using var client = new BackendClient(new BackendClientOptions(new Uri("http://127.0.0.1:9")), host.World.MainThreadQueue, handler);
        var done = new List<string>();
        // The sign-in must finish first: its reply names the player p1, which is what makes the
        // later read of p1 a read of the own record.
        client.LoginWithCustomId(new LoginWithCustomIdRequest("device", true), _ => done.Add("login"), e => done.Add(e.Message));
        host.WaitFor(() => done.Count == 1, 5, "the sign-in");

        client.UpdateUserData(new UpdateUserDataRequest(new Dictionary<string, string> { ["PlayerName"] = "Marigold" }, UserDataPermission.Public),
            () => done.Add("write 1"), e => done.Add(e.Message));
        client.UpdateUserData(new UpdateUserDataRequest(new Dictionary<string, string> { ["Coins"] = "500" }, UserDataPermission.Public),
            () => done.Add("write 2"), e => done.Add(e.Message));
        client.GetUserData(new GetUserDataRequest("p1"), _ => done.Add("own read"), e => done.Add(e.Message));
        client.GetUserData(new GetUserDataRequest("someone-else"), _ => done.Add("other read"), e => done.Add(e.Message));
        host.WaitFor(() => done.Contains("other read"), 5, "the other player's record");
        // The extra run time would let a request that failed to wait turn up in Seen before it is
        // checked.
        host.RunFor(0.3);

        // Only the first write has reached the server; the second and the own read wait behind it.
        Assert.Equal(["GET /api/players/someone-else/data", "POST /api/data"], handler.Seen.Where(s => !s.Contains("login", StringComparison.Ordinal)).Order());
        handler.ReleaseWrite();
        host.WaitFor(() => done.Contains("own read"), 5, "the own record");
        // The exact order matters here: the other player's read overtakes both writes, while the
        // own read comes last.
        Assert.Equal(["login", "other read", "write 1", "write 2", "own read"], done);
    }

    private sealed class OrderHandler : HttpMessageHandler
    {
        private readonly TaskCompletionSource firstWrite = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int writes;

        public List<string> Seen { get; } = [];

        /// <summary>
        /// Call it once; a second SetResult on the same source throws.
        /// </summary>
        public void ReleaseWrite() => firstWrite.SetResult();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath;
            // Parallel requests can enter SendAsync on different threads, and List does not
            // support concurrent adds.
            lock (Seen)
            {
                Seen.Add(request.Method + " " + path);
            }
            if (path.Contains("login", StringComparison.Ordinal))
            {
                return Json("""{"playerId":"p1","newlyCreated":true,"sessionToken":"s","sessionExpiresAt":"2030-01-01T00:00:00Z"}""");
            }
            // Sign-ins returned above and the method is tested first, so reads do not raise the
            // counter: the first data write gets 1 and waits, the second gets 2 and passes.
            if (request.Method == HttpMethod.Post && Interlocked.Increment(ref writes) == 1)
            {
                await firstWrite.Task.WaitAsync(cancellationToken);
            }
            return Json(request.Method == HttpMethod.Post ? "{}" : """{"data":{}}""");
        }

        private static HttpResponseMessage Json(string text) => new(HttpStatusCode.OK) { Content = new StringContent(text) };
    }
}
