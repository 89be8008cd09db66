/*
 * Connects a socket, sends authentication and the given enter request back to back, and returns
 * the seat once a message containing "joined" arrives. OnMessage completes that wait while Relay
 * is null; once Relay is set, it gets each message and entry is no longer watched.
 */
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>One bench player's socket: its way into a room, then the scenario's handler of what it receives.</summary>
internal sealed class RoomSeat
{
    /// <summary>
    /// Asynchronous continuations keep EnterAsync's caller from resuming inside OnMessage, on the
    /// thread that delivers messages.
    /// </summary>
    private readonly TaskCompletionSource joined = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RoomSeat(LeanWebSocket socket)
    {
        Socket = socket;
    }

    public LeanWebSocket Socket { get; }

    public MessageHandler? Relay { get; set; }

    public static async Task<RoomSeat> EnterAsync(Uri uri, System.Net.IPAddress source, (string PlayerId, string Token) player, RealtimeRequest enter, CancellationToken cancel)
    {
        var seat = new RoomSeat(await LeanWebSocket.ConnectAsync(uri, source, cancel));
        seat.Socket.Start(seat.OnMessage);
        seat.Socket.Send(RealtimeCodec.Encode(new AuthenticateRequest(player.PlayerId, player.PlayerId, player.Token, "bench")));
        seat.Socket.Send(RealtimeCodec.Encode(enter));
        // Throws TimeoutException after 30 seconds without an outcome, or the exception OnMessage
        // set on a refusal.
        await seat.joined.Task.WaitAsync(TimeSpan.FromSeconds(30), cancel);
        return seat;
    }

    private void OnMessage(LeanWebSocket socket, ReadOnlySpan<byte> message)
    {
        if (Relay is { } relay)
        {
            relay(socket, message);
        }
        else if (message.IndexOf("\"joined\""u8) >= 0)
        {
            joined.TrySetResult();
        }
        else if (message.IndexOf("\"failed\""u8) >= 0 || message.IndexOf("\"error\""u8) >= 0)
        {
            joined.TrySetException(new InvalidOperationException("The server refused the room: " + System.Text.Encoding.UTF8.GetString(message)));
        }
    }
}
