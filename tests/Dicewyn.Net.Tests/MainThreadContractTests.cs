/*
 * Runs the HTTP, chat and room clients on a headless host and compares OutstandingWork on its
 * main-thread queue before and after each answer. The HTTP test keeps the reply in a
 * TaskCompletionSource, so it arrives only when the test releases it. The socket test aims both
 * clients at a port without a listener, so they fail by themselves. Callbacks append to a list,
 * and that list tells the test when an answer has run.
 */
using System.Net;
using System.Net.Sockets;
using Dicewyn.Engine.Hosting;
using Dicewyn.Game.Platform;
using Dicewyn.Net.Backend;
using Dicewyn.Net.Chat;
using Dicewyn.Net.Realtime;
using Xunit;

namespace Dicewyn.Net.Tests;

/// <summary>
/// Every service client holds the headless clock while a reply is on its way, and lets go once
/// the reply (or the failure) has been handed to the main thread.
/// </summary>
public class MainThreadContractTests
{
    private static readonly CustomAuthentication Someone = new("u1", "u1", "token");

    [Fact]
    public void A_backend_request_is_outstanding_until_its_answer_runs_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        // RunContinuationsAsynchronously lets SetResult return at once instead of running the
        // client's continuation inside the test's own call.
        var answer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var handler = new HeldHandler(answer.Task);
        using var client = new BackendClient(new BackendClientOptions(new Uri("http://127.0.0.1:9")), host.World.MainThreadQueue, handler);
        var answered = new List<string>();

        client.LoginWithCustomId(new LoginWithCustomIdRequest("device", true), r => answered.Add(r.PlayerId), e => answered.Add(e.Code.ToString()));
        // Running the host here gives a callback that came too early its chance to show up in the
        // list.
        host.RunFor(0.2);
        Assert.Equal(1, host.World.MainThreadQueue.OutstandingWork);
        Assert.Empty(answered);

        answer.SetResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StringContent("""{"playerId":"p1","newlyCreated":true,"sessionToken":"s","sessionExpiresAt":"2030-01-01T00:00:00Z"}"""),
        });
        host.WaitFor(() => answered.Count > 0, 5, "the answer");
        Assert.Equal(["p1"], answered);
        Assert.Equal(0, host.World.MainThreadQueue.OutstandingWork);
    }

    [Fact]
    public void A_chat_or_room_connection_is_outstanding_until_it_is_answered_or_fails()
    {
        using var host = new HeadlessHost();
        var server = new Uri("http://127.0.0.1:" + FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture));
        var queue = host.World.MainThreadQueue;
        var ended = new List<string>();
        var chat = new ChatClient(server, queue);
        var room = new RoomClient(server, queue);
        chat.Disconnected += _ => ended.Add("chat");
        room.Disconnected += _ => ended.Add("room");

        using (host.World.Enter())
        {
            chat.Connect(Someone, "1");
            room.Connect(Someone, "1");
        }
        Assert.Equal(2, queue.OutstandingWork);

        // Nothing listens there: both attempts fail, and the failures reach the main thread.
        host.WaitFor(() => ended.Count == 2, 30, "both connections to fail");
        Assert.Equal(0, queue.OutstandingWork);
        // Sorted because the two attempts may fail in either order.
        Assert.Equal(["chat", "room"], ended.Order());
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. Disposing the listener on return closes it
        // again, so connecting to that number is refused.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private sealed class HeldHandler(Task<HttpResponseMessage> answer) : HttpMessageHandler
    {
        /// <summary>
        /// Cancelling a request ends only its own wait; the shared answer task stays pending.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            answer.WaitAsync(cancellationToken);
    }
}
