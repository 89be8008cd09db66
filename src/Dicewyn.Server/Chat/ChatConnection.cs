/*
 * Serves one chat client over a web socket, turning its requests into calls on per-user presence
 * grains and the grains' pushes into frames. A connection must log in first: that sets the user,
 * version and ticket on which the later presence calls depend. From then on requests arrive
 * through HandleAsync, while Push can come in from the cluster at the same time, so the watch list
 * and the private message order are guarded by one gate. Ticks renew the attachment and the
 * watches, and leaving undoes both once.
 */
using System.Net.WebSockets;
using System.Text;
using Dicewyn.Protocol.Chat;
using Dicewyn.Server.Abstractions.Presence;
using Dicewyn.Server.Cluster;
using Dicewyn.Server.Realtime;
using Dicewyn.Server.Sockets;

namespace Dicewyn.Server.Chat;

/// <summary>
/// One client of the chat service: its presence, the users it watches, and private messages in both
/// directions. The sender of a message is always this connection's authenticated user.
/// </summary>
internal sealed partial class ChatConnection : ServicePeer<ChatRequest>, IChatSessionObserver
{
    /// <summary>
    /// The number of out-of-order private messages held back before the missing ones are given up.
    /// </summary>
    private const int MaxEarly = 256;

    private readonly IGrainFactory grains;
    private readonly IRoomTokenCheck tokens;
    private readonly SiloAddress silo;
    private readonly ConnectionRegistry registry;
    private readonly BlockCheck blocks;
    private readonly ILogger logger;
    /// <summary>
    /// Passed to SetStatus, Unwatch and Detach, so a presence can tell this connection from others
    /// of the same user.
    /// </summary>
    private readonly long connectionId = SessionIds.Next();
    /// <summary>
    /// Taken for writes to watched and for epoch, nextOrder and early, because pushes and renewals
    /// run beside the client's own requests.
    /// </summary>
    private readonly object gate = new();
    private readonly HashSet<string> channels = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps each watched user to the newest status version passed on; long.MinValue means none has
    /// been yet.
    /// </summary>
    private readonly Dictionary<string, long> watched = new(StringComparer.Ordinal);
    private string userId = string.Empty;
    private string version = string.Empty;
    /// <summary>
    /// Null until the login check has passed, which is how OnTick and LeaveServiceAsync know there
    /// is nothing to renew or undo.
    /// </summary>
    private ChatSessionTicket? ticket;
    private long epoch;
    private long nextOrder = 1;
    /// <summary>
    /// Private messages that arrived ahead of nextOrder, sorted so that the lowest order is found
    /// first; null while none has had to wait.
    /// </summary>
    private SortedDictionary<long, byte[]>? early;
    /// <summary>
    /// Set to 1 by the first leave that has a ticket, so the cleanup runs once.
    /// </summary>
    private int closed;

    public ChatConnection(
        WebSocket socket,
        RealtimeOptions options,
        IGrainFactory grains,
        IRoomTokenCheck tokens,
        SiloAddress silo,
        ConnectionRegistry registry,
        BlockCheck blocks,
        TimeProvider clock,
        ILogger logger)
        : base(socket, options, clock, logger)
    {
        this.blocks = blocks;
        this.grains = grains;
        this.tokens = tokens;
        this.silo = silo;
        this.registry = registry;
        this.logger = logger;
    }

    /// <summary>
    /// The key holds the client's version as well as the user, so version must be set before the
    /// first call.
    /// </summary>
    private IPresenceGrain Presence(string user) => grains.Grain<IPresenceGrain>(PresenceKeys.User(version, user));

    protected override string NotOurProtocol => "Not a message of the chat protocol";

    protected override ChatRequest? Decode(ReadOnlySpan<byte> message) => ChatWire.Decode(message);

    protected override async ValueTask<bool> TrySignInAsync(ChatRequest request)
    {
        if (request is not ChatAuthenticateRequest auth)
        {
            return false;
        }

        // True only says that the request was a login; a refused one has already been answered
        // through Refuse.
        await AuthenticateAsync(auth).ConfigureAwait(false);
        return true;
    }

    protected override async Task HandleAsync(ChatRequest request)
    {
        switch (request)
        {
            case ChatPingRequest:
                Send(ChatWire.Encode(new ChatPongNotice()));
                break;
            case SubscribeRequest subscribe:
                Subscribe(subscribe);
                break;
            case SetStatusRequest status:
                await SetStatusAsync(status).ConfigureAwait(false);
                break;
            case SendPrivateRequest send:
                await SendPrivateAsync(send).ConfigureAwait(false);
                break;
            case WatchRequest watch:
                await WatchAsync(watch).ConfigureAwait(false);
                break;
            case UnwatchRequest unwatch:
                await UnwatchAsync(unwatch).ConfigureAwait(false);
                break;
            case ChatAuthenticateRequest:
                SendError(ChatErrorCode.InvalidState, "Already authenticated");
                break;
        }
    }

    protected override void OnClusterFailure(ChatRequest request, Exception failure)
    {
        LogRequestFailed(logger, failure);
        SendError(ChatErrorCode.ServerError, "The chat service is busy; try again");
    }

    private async Task AuthenticateAsync(ChatAuthenticateRequest auth)
    {
        var (refusal, tokenUser) = await PeerLogin.CheckAsync(tokens, this, auth.Version, auth.Token, auth.Username, auth.UserId).ConfigureAwait(false);
        if (refusal is not null)
        {
            Refuse(refusal);
            return;
        }

        // The identity comes from the token check's result, not from the user id the client sent.
        // The ticket is stored before Attach, so a failed Attach still leaves something for
        // LeaveServiceAsync to undo, and IsAuthenticated is set only once Attach has succeeded.
        userId = tokenUser;
        version = auth.Version;
        ticket = new ChatSessionTicket(connectionId, grains.CreateObjectReference<IChatSessionObserver>(this), silo);
        await Presence(userId).Attach(ticket).ConfigureAwait(false);
        IsAuthenticated = true;
        ScheduleRenew();
        Send(ChatWire.Encode(new ChatConnectedNotice(userId)));
    }

    private void Subscribe(SubscribeRequest request)
    {
        var names = request.Channels ?? [];
        // The union counts repeated and already held names once. With a limit of 16 and 15 held,
        // one held name plus one new makes 16 and passes; two new ones make 17 and the whole
        // request is refused, with nothing added.
        if (names.Any(n => !IsValidChannel(n)) || channels.Union(names, StringComparer.Ordinal).Count() > ChatLimits.MaxChannels)
        {
            SendInvalid("At most 16 channels of 1 to 64 printable characters");
            return;
        }

        channels.UnionWith(names);
        Send(ChatWire.Encode(new SubscribedNotice(names)));
    }

    private async Task SetStatusAsync(SetStatusRequest request)
    {
        if (request.Status is < 0 or > 6)
        {
            SendInvalid("Status codes are 0 to 6");
            return;
        }

        // Measured in UTF-8 bytes, not characters, so accented text reaches the limit sooner. A
        // null message skips the check and is passed on as null.
        if (request.Message is { } text && Encoding.UTF8.GetByteCount(text) > ChatLimits.MaxStatusMessageBytes)
        {
            SendError(ChatErrorCode.TooLarge, "A status message is at most 512 bytes");
            return;
        }

        await Presence(userId).SetStatus(connectionId, request.Status, request.Message).ConfigureAwait(false);
    }

    private async Task SendPrivateAsync(SendPrivateRequest request)
    {
        if (!RoomRules.IsValidUserId(request.To) || request.Message is null)
        {
            SendInvalid("A private message needs a user id and a text");
            return;
        }

        if (Encoding.UTF8.GetByteCount(request.Message) > ChatLimits.MaxMessageBytes)
        {
            SendError(ChatErrorCode.TooLarge, "A private message is at most 4 KB");
            return;
        }

        // Dropped without a word: the sender is not told that it is blocked.
        if (await blocks.IsBlockedAsync(request.To, userId).ConfigureAwait(false))
        {
            return;
        }

        await Presence(request.To).Deliver(userId, request.Message).ConfigureAwait(false);
    }

    private async Task WatchAsync(WatchRequest request)
    {
        var users = (request.Users ?? []).Distinct(StringComparer.Ordinal).ToArray();
        if (users.Length > ChatLimits.MaxUsersPerRequest || !users.All(RoomRules.IsValidUserId))
        {
            SendInvalid("At most 200 valid user ids per request");
            return;
        }

        // Users already watched cost neither a call nor a place under the limit. A request that
        // would pass the limit is refused whole, before anything is recorded.
        var fresh = users.Where(u => !watched.ContainsKey(u)).ToArray();
        if (watched.Count + fresh.Length > ChatLimits.MaxWatched)
        {
            SendError(ChatErrorCode.InvalidRequest, "At most 1000 watched users");
            return;
        }

        foreach (var user in fresh)
        {
            lock (gate)
            {
                // Recorded before the grain call, since Report drops users missing here and a push
                // may arrive before the Watch answer. If that push is the newer one, the later
                // answer is discarded by its version.
                watched[user] = long.MinValue;
            }
        }

        var answers = await Task.WhenAll(fresh.Select(u => Presence(u).Watch(ticket!))).ConfigureAwait(false);
        for (var i = 0; i < fresh.Length; i++)
        {
            // Reported at once, as the watch starts.
            Report(fresh[i], answers[i].Version, ChatWire.Encode(new StatusNotice(fresh[i], answers[i].Status, answers[i].Message)));
        }
    }

    private async Task UnwatchAsync(UnwatchRequest request)
    {
        // Names past the per-request limit are ignored without an error.
        var users = (request.Users ?? []).Distinct(StringComparer.Ordinal).Take(ChatLimits.MaxUsersPerRequest).ToArray();
        var dropped = new List<string>();
        lock (gate)
        {
            foreach (var user in users)
            {
                // Removed before the grains are told, so reports still on their way are dropped by
                // Report. Users who were not watched cause no call.
                if (watched.Remove(user))
                {
                    dropped.Add(user);
                }
            }
        }

        await Task.WhenAll(dropped.Select(u => Presence(u).Unwatch(connectionId))).ConfigureAwait(false);
    }

    public Task Push(ChatPush push)
    {
        // Status pushes need only the newest version, so they skip the ordering below, which is
        // for private messages.
        if (push.StatusOf is { } user)
        {
            Report(user, push.Order, push.Frame);
            return Task.CompletedTask;
        }

        lock (gate)
        {
            if (push.Epoch != epoch)
            {
                // The recipient's presence started anew; its count starts again.
                epoch = push.Epoch;
                nextOrder = 1;
                early = null;
            }

            if (push.Order != nextOrder)
            {
                // For example, with nextOrder 1, message 2 is held; when 1 arrives it is sent, and
                // the loop below then sends 2 and leaves nextOrder at 3.
                early ??= [];
                early.TryAdd(push.Order, push.Frame);
                if (early.Count > MaxEarly)
                {
                    // Gives up on the gap rather than hold messages forever. Waiting for 5 with 6
                    // to 262 held makes 257 frames, so nextOrder becomes 6 and the loop sends them
                    // all, ending at 263.
                    nextOrder = early.Keys.First();
                }
                else
                {
                    return Task.CompletedTask;
                }
            }
            else
            {
                Send(push.Frame);
                nextOrder++;
            }

            while (early is not null && early.Remove(nextOrder, out var frame))
            {
                Send(frame);
                nextOrder++;
            }
        }

        return Task.CompletedTask;
    }

    /// <summary>Passes a status report on unless a newer one was already passed, or the user is no longer watched.</summary>
    private void Report(string user, long statusVersion, byte[] frame)
    {
        lock (gate)
        {
            // An equal version is dropped too, so a renewal that finds nothing new sends nothing
            // to the client.
            if (!watched.TryGetValue(user, out var seen) || statusVersion <= seen)
            {
                return;
            }

            watched[user] = statusVersion;
            Send(frame);
        }
    }

    private static bool IsValidChannel(string? name) =>
        name is { Length: > 0 and <= ChatLimits.MaxChannelNameLength } && !name.Any(char.IsControl);

    private void SendError(ChatErrorCode code, string message) => Send(ChatWire.Encode(new ChatErrorNotice(code, message)));

    protected override void SendProblem(PeerProblem problem, string message) => SendError(
        problem switch
        {
            PeerProblem.TooLarge => ChatErrorCode.TooLarge,
            PeerProblem.RateLimited => ChatErrorCode.RateLimited,
            PeerProblem.AuthenticationFailed => ChatErrorCode.AuthenticationFailed,
            _ => ChatErrorCode.InvalidRequest,
        },
        message);

    public override void OnTick(long now)
    {
        if (ticket is null || !TryStartRenew(now))
        {
            return;
        }

        // Not awaited, so the tick is not held up by the cluster; RenewAsync logs cluster failures
        // and timeouts itself.
        _ = RenewAsync();
    }

    private async Task RenewAsync()
    {
        try
        {
            string[] users;
            lock (gate)
            {
                // Copied under the gate because the list may change during the awaits; a user
                // unwatched meanwhile is filtered out by Report.
                users = [.. watched.Keys];
            }

            await Presence(userId).Attach(ticket!).ConfigureAwait(false);
            // Watching again also returns the current status, so a change whose push was lost
            // reaches the client here.
            var answers = await Task.WhenAll(users.Select(u => Presence(u).Watch(ticket!))).ConfigureAwait(false);
            for (var i = 0; i < users.Length; i++)
            {
                Report(users[i], answers[i].Version, ChatWire.Encode(new StatusNotice(users[i], answers[i].Status, answers[i].Message)));
            }
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            LogRenewFailed(logger, e);
        }
        finally
        {
            // Runs after a failure as well, to close what TryStartRenew opened in OnTick.
            EndRenew();
        }
    }

    protected override async Task OnClosedAsync()
    {
        registry.Remove(this);
        await LeaveServiceAsync().ConfigureAwait(false);
    }

    protected override async Task LeaveServiceAsync()
    {
        // The ticket is tested first, so a call made before login does not use up the single
        // cleanup.
        if (ticket is null || Interlocked.Exchange(ref closed, 1) == 1)
        {
            return;
        }

        string[] users;
        lock (gate)
        {
            users = [.. watched.Keys];
            // Once cleared, late status pushes find no entry and are not sent.
            watched.Clear();
        }

        try
        {
            var calls = users.Select(u => Presence(u).Unwatch(connectionId)).Append(Presence(userId).Detach(connectionId));
            // WhenAll enumerates the lazy sequence and so starts the calls together. The wait ends
            // after five seconds with a TimeoutException, caught below, so an unresponsive cluster
            // cannot hold up the close.
            await Task.WhenAll(calls).WaitAsync(TimeSpan.FromSeconds(5), Clock).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            // Presences drop this connection when its lease runs out.
            LogDetachFailed(logger, e);
        }
        finally
        {
            // Released whether or not the presences answered, since this connection created the
            // reference at login.
            grains.DeleteObjectReference<IChatSessionObserver>(ticket.Observer);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "A chat request failed in the cluster")]
    private static partial void LogRequestFailed(ILogger logger, Exception e);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Renewing a chat presence failed")]
    private static partial void LogRenewFailed(ILogger logger, Exception e);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Leaving the chat presences on disconnect failed")]
    private static partial void LogDetachFailed(ILogger logger, Exception e);
}
