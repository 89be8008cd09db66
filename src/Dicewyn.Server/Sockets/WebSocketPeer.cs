using System.Buffers;
using System.Net.WebSockets;
using System.Text.Unicode;
using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Realtime;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// The socket side of one room or chat connection: a receive loop that waits for data before it borrows
/// a pooled buffer (so an idle socket holds none), the 32 KB message cap, the rate limit, and one
/// ordered send queue that any thread may feed.
/// </summary>
internal abstract class WebSocketPeer
{
    // A client that lets this many messages pile up is too slow to keep.
    private const int MaxBacklog = 2048;

    private readonly WebSocket socket;
    private readonly RealtimeOptions options;
    private readonly TimeProvider clock;
    private readonly object sendGate = new();
    private Queue<byte[]>? backlog;
    private bool sending;
    private bool closing;
    private (WebSocketCloseStatus Status, string Reason)? pendingClose;
    private long lastReceived;
    // Our own socket on the connection's pipes: any bytes read count as life, pings too. Null on the framework's.
    private readonly PipeWebSocket? transport;
    private long lastRateWarning;
    private TokenBucket bucket;
    private long nextRenew;
    private int renewing;
    // The account this socket was admitted under, released when the socket is gone.
    private AccountSockets? admittedBy;
    private string? admittedAs;
    private bool gone;

    protected WebSocketPeer(WebSocket socket, RealtimeOptions options, TimeProvider clock)
    {
        this.socket = socket;
        transport = socket as PipeWebSocket;
        this.options = options;
        this.clock = clock;
        lastReceived = clock.NowMilliseconds();
        bucket = new TokenBucket(options.MessageBurst, lastReceived);
        OpenedAt = lastReceived;
    }

    public long OpenedAt { get; }

    /// <summary>The socket this peer runs on.</summary>
    internal WebSocket Socket => socket;

    /// <summary>The client address the socket counts against.</summary>
    internal string Address { get; set; } = string.Empty;

    /// <summary>When the client was last heard from: a message, or on our own socket any bytes at all.</summary>
    public long LastReceived => Math.Max(Volatile.Read(ref lastReceived), transport?.LastRead ?? long.MinValue);

    /// <summary>When the client's last message came (or the socket opened); WebSocket pings do not count.</summary>
    public long LastMessage => Volatile.Read(ref lastReceived);

    public bool IsAuthenticated { get; protected set; }

    protected RealtimeOptions Options => options;

    protected TimeProvider Clock => clock;

    public async Task RunAsync(CancellationToken cancellationToken)
    {
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                // Wait for the next message without holding a buffer (on our own socket, nor a receive).
                if (transport is { } wire && !wire.AnswerControlFrames(await wire.WaitForBytesAsync().ConfigureAwait(false)))
                {
                    continue;
                }

                var peek = await socket.ReceiveAsync(Memory<byte>.Empty, cancellationToken).ConfigureAwait(false);
                Volatile.Write(ref lastReceived, clock.NowMilliseconds());
                if (peek.MessageType == WebSocketMessageType.Close)
                {
                    Close(WebSocketCloseStatus.NormalClosure, "Bye");
                    break;
                }

                if (!await ReceiveMessageAsync(peek, cancellationToken).ConfigureAwait(false))
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The peer went away; cleanup below.
        }
        finally
        {
            try
            {
                await OnClosedAsync().ConfigureAwait(false);
            }
            finally
            {
                AccountSockets? accounts;
                lock (sendGate)
                {
                    gone = true;
                    accounts = admittedBy;
                    admittedBy = null;
                }

                accounts?.Release(admittedAs!, this);
            }
        }
    }

    /// <summary>Releases this socket's place in <paramref name="accounts"/> once the socket is gone (at once when it is gone already).</summary>
    internal void ReleaseWhenGone(AccountSockets accounts, string userId)
    {
        lock (sendGate)
        {
            if (!gone)
            {
                admittedBy = accounts;
                admittedAs = userId;
                return;
            }
        }

        accounts.Release(userId, this);
    }

    /// <summary>Ends an authenticated session from outside: the peer is told why, then the socket closes.</summary>
    internal void End(string reason) => Refuse(reason);

    private async Task<bool> ReceiveMessageAsync(ValueWebSocketReceiveResult peek, CancellationToken cancellationToken)
    {
        byte[]? buffer = ArrayPool<byte>.Shared.Rent(WireLimits.MaxFrameBytes);
        try
        {
            var count = 0;
            var result = peek;
            while (!result.EndOfMessage)
            {
                if (count == WireLimits.MaxFrameBytes)
                {
                    SendProblem(PeerProblem.TooLarge, "A message is at most 32 KB");
                    Close(WebSocketCloseStatus.MessageTooBig, "Message over 32 KB");
                    return false;
                }

                result = await socket.ReceiveAsync(buffer.AsMemory(count, WireLimits.MaxFrameBytes - count), cancellationToken)
                    .ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    Close(WebSocketCloseStatus.NormalClosure, "Bye");
                    return false;
                }

                count += result.Count;
            }

            Volatile.Write(ref lastReceived, clock.NowMilliseconds());
            if (result.MessageType == WebSocketMessageType.Text && !Utf8.IsValid(buffer.AsSpan(0, count)))
            {
                // What the framework's WebSocket answers to text that is not UTF-8.
                Close(WebSocketCloseStatus.InvalidPayloadData, string.Empty);
                return false;
            }

            if (result.MessageType != WebSocketMessageType.Text || count == 0)
            {
                SendInvalid("Messages are JSON text");
                return true;
            }

            var now = clock.NowMilliseconds();
            if (!bucket.TryTake(options.MessagesPerSecond, options.MessageBurst, now))
            {
                if (now - lastRateWarning >= 1000)
                {
                    lastRateWarning = now;
                    SendProblem(PeerProblem.RateLimited, "Too many messages; some were dropped");
                }

                return true;
            }

            // The buffer goes back on this thread, as soon as the handler has read the message: handed back on
            // another thread after a wait it missed this thread's pool, and its 32 KB was most of the server's
            // garbage on the matchmaking path.
            var handled = OnMessageAsync(buffer.AsMemory(0, count));
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null;
            await handled.ConfigureAwait(false);
            return true;
        }
        finally
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    /// <summary>
    /// Handles one complete text message; runs one at a time, in arrival order. <paramref name="message"/> is lent
    /// only until the handler first waits or returns: read it before.
    /// </summary>
    protected abstract Task OnMessageAsync(ReadOnlyMemory<byte> message);

    /// <summary>Runs once when the socket is gone, whatever the cause.</summary>
    protected abstract Task OnClosedAsync();

    /// <summary>Sends the service's own error message for a problem the socket layer found.</summary>
    protected abstract void SendProblem(PeerProblem problem, string message);

    protected void SendInvalid(string message) => SendProblem(PeerProblem.InvalidRequest, message);

    /// <summary>Refuses the sign-in and closes once the refusal has gone out.</summary>
    protected void Refuse(string reason)
    {
        SendProblem(PeerProblem.AuthenticationFailed, reason);
        Close(WebSocketCloseStatus.PolicyViolation, reason);
    }

    /// <summary>Called about ten times a second by the registry.</summary>
    public virtual void OnTick(long now)
    {
    }

    /// <summary>Sets the next lease renewal one renew period from now.</summary>
    protected void ScheduleRenew() =>
        Volatile.Write(ref nextRenew, clock.NowMilliseconds() + (long)(options.RenewSeconds * 1000));

    /// <summary>True when a renewal is due; cheap enough to ask on every tick before taking any lock.</summary>
    protected bool RenewDue(long now) => now >= Volatile.Read(ref nextRenew);

    /// <summary>True when a renewal is due and none is running; the caller then ends it with <see cref="EndRenew"/>.</summary>
    protected bool TryStartRenew(long now) =>
        now >= Volatile.Read(ref nextRenew) && Interlocked.Exchange(ref renewing, 1) == 0;

    protected void EndRenew()
    {
        ScheduleRenew();
        Volatile.Write(ref renewing, 0);
    }

    /// <summary>Leaves rooms and presences and closes the socket, for a server that is stopping.</summary>
    public async Task ShutdownAsync()
    {
        await LeaveServiceAsync().ConfigureAwait(false);
        Close(WebSocketCloseStatus.EndpointUnavailable, "Server shutting down");
    }

    /// <summary>Leaves what the connection joined in the cluster, quietly and at most once.</summary>
    protected abstract Task LeaveServiceAsync();

    /// <summary>Queues a frame; frames go out in the order they were queued.</summary>
    public void Send(byte[] frame)
    {
        lock (sendGate)
        {
            if (closing)
            {
                return;
            }

            if (sending)
            {
                backlog ??= new Queue<byte[]>();
                if (backlog.Count >= MaxBacklog)
                {
                    closing = true;
                    backlog = null;
                    socket.Abort();
                    return;
                }

                backlog.Enqueue(frame);
                return;
            }

            sending = true;
        }

        _ = PumpAsync(frame);
    }

    /// <summary>Closes after everything queued so far has been sent.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        lock (sendGate)
        {
            if (closing)
            {
                return;
            }

            closing = true;
            pendingClose = (status, reason);
            if (sending)
            {
                return;
            }

            sending = true;
        }

        _ = PumpAsync(null);
    }

    /// <summary>Drops the socket at once.</summary>
    public void Abort()
    {
        lock (sendGate)
        {
            closing = true;
            backlog = null;
        }

        socket.Abort();
    }

    private async Task PumpAsync(byte[]? frame)
    {
        try
        {
            while (true)
            {
                if (frame is not null)
                {
                    await socket.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None)
                        .ConfigureAwait(false);
                }

                (WebSocketCloseStatus Status, string Reason)? close = null;
                lock (sendGate)
                {
                    if (backlog is { Count: > 0 })
                    {
                        frame = backlog.Dequeue();
                        continue;
                    }

                    backlog = null;
                    if (pendingClose is { } pending)
                    {
                        close = pending;
                        pendingClose = null;
                    }
                    else
                    {
                        sending = false;
                        return;
                    }
                }

                if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                {
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2), clock);
                    await socket.CloseOutputAsync(close.Value.Status, close.Value.Reason, timeout.Token).ConfigureAwait(false);
                }

                return;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            lock (sendGate)
            {
                closing = true;
                backlog = null;
            }

            socket.Abort();
        }
    }
}
