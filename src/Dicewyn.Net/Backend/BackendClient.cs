/*
 * Turns each backend call into one HTTP request and one later callback, and holds the session that
 * signed-in calls need. The public methods build a message and go through Send, which checks the
 * session and marks outside work, then SendAsync, which does the exchange and posts the result to
 * the main-thread sink. SignIn stores the session token and player id from a login answer;
 * SignOut, or a refusal of the current session, clears them. Writes of the own record form a chain
 * of tasks, and reads of that record wait for the chain's end as it stood when they were asked.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Dicewyn.Engine;
using Dicewyn.Game.Platform;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Net.Backend;

/// <summary>
/// The game's backend service over HTTP. Requests run in the background; every answer, refusal and
/// network failure comes back through the request's own callback, run on the main thread through the
/// client's <see cref="IMainThreadSink"/>, which marks the request as outside work until then.
/// Nothing a request does throws into the game.
/// </summary>
public sealed class BackendClient : IBackendService, IDisposable
{
    private readonly HttpClient http;
    private readonly IMainThreadSink mainThread;
    private readonly BackendClientOptions options;
    /// <summary>
    /// Null means signed out. It changes together with PlayerId, in SignIn, SignOut and the refusal
    /// branch of SendAsync.
    /// </summary>
    private string? sessionToken;

    // The server may take parallel requests in any order. The own record's writes therefore go one after
    // another, and a read of it waits for the writes asked before it: otherwise a read that overtook a
    // write would bring back the old values (a new account's name read back as "Guest").
    private readonly Lock ownRecordOrder = new();
    /// <summary>
    /// The last write in the chain, already completed when none has been asked. Read and replaced
    /// under ownRecordOrder.
    /// </summary>
    private Task ownWrites = Task.CompletedTask;

    /// <param name="options">Server address and time-out.</param>
    /// <param name="mainThread">The engine's queue: callbacks run when it is drained, and the headless clock does
    /// not jump while a request is unanswered.</param>
    /// <param name="handler">The HTTP handler; the default one when null.</param>
    public BackendClient(BackendClientOptions options, MainThreadQueue mainThread, HttpMessageHandler? handler = null)
        : this(options, new EngineMainThread(mainThread ?? throw new ArgumentNullException(nameof(mainThread))), handler)
    {
    }

    /// <param name="options">Server address and time-out.</param>
    /// <param name="mainThread">Where callbacks run.</param>
    /// <param name="handler">The HTTP handler; the default one when null.</param>
    public BackendClient(BackendClientOptions options, IMainThreadSink mainThread, HttpMessageHandler? handler = null)
    {
        this.options = options;
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        // A handler passed in is not disposed with the client; it stays the caller's.
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = options.ServerUrl;
        // Switched off because SendAsync applies options.RequestTimeout to each request through a
        // token of its own.
        http.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <inheritdoc />
    public string? PlayerId { get; private set; }

    /// <inheritdoc />
    public bool IsSignedIn => sessionToken is not null;

    /// <inheritdoc />
    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        SignIn(BackendRoutes.LoginCustomId, new CustomIdLoginMessage(request.CustomId, request.CreateAccount), onSuccess, onError);

    /// <inheritdoc />
    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        SignIn(BackendRoutes.LoginEmail, new EmailLoginMessage(request.Email, request.Password), onSuccess, onError);

    /// <inheritdoc />
    public void RegisterUser(RegisterUserRequest request, Action<RegisterUserResult> onSuccess, Action<BackendError> onError) =>
        SignIn(BackendRoutes.Register, new RegisterMessage(request.Email, request.Password), r => onSuccess(new RegisterUserResult(r.PlayerId)), onError);

    /// <inheritdoc />
    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action onSuccess, Action<BackendError> onError) =>
        Send<JsonElement>(HttpMethod.Post, BackendRoutes.Recovery, new RecoveryMessage(request.Email), false, _ => onSuccess(), onError);

    /// <inheritdoc />
    public void LoginWithSocialToken(LoginWithSocialTokenRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        SignIn(BackendRoutes.LoginSocial, new SocialLoginMessage(request.AccessToken, request.CreateAccount), onSuccess, onError);

    /// <inheritdoc />
    public void LinkSocialAccount(LinkSocialAccountRequest request, Action onSuccess, Action<BackendError> onError) =>
        Send<JsonElement>(HttpMethod.Post, BackendRoutes.LinkSocial, new LinkSocialMessage(request.AccessToken, request.ForceLink), true, _ => onSuccess(), onError);

    /// <inheritdoc />
    public void UpdateTitleDisplayName(UpdateTitleDisplayNameRequest request, Action<UpdateTitleDisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Send<DisplayNameMessage>(HttpMethod.Post, BackendRoutes.DisplayName, new DisplayNameMessage(request.DisplayName), true,
            a => onSuccess(new UpdateTitleDisplayNameResult(a.DisplayName)), onError);

    /// <inheritdoc />
    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError)
    {
        // The own record can be asked for with no id or with the player's own id. Both count as
        // own for the ordering, although the second goes through the route for a named player.
        var own = string.IsNullOrEmpty(request.PlayerId) || string.Equals(request.PlayerId, PlayerId, StringComparison.Ordinal);
        var path = string.IsNullOrEmpty(request.PlayerId) ? BackendRoutes.OwnData : BackendRoutes.PlayerDataOf(request.PlayerId);
        Task after;
        lock (ownRecordOrder)
        {
            // Only the current end of the chain is taken. The read does not join it, so later
            // writes do not wait for this read, and reads of other players start at once.
            after = own ? ownWrites : Task.CompletedTask;
        }
        Send<UserDataAnswer>(HttpMethod.Get, path, null, true, a => onSuccess(ToResult(a)), onError, after);
    }

    /// <inheritdoc />
    public void UpdateUserData(UpdateUserDataRequest request, Action onSuccess, Action<BackendError> onError)
    {
        // Anything but Private is sent as public.
        var permission = request.Permission == UserDataPermission.Private ? UserDataPermissions.Private : UserDataPermissions.Public;
        // Copied because the write may wait behind earlier ones and is serialized only then;
        // changes the caller makes to its dictionary in the meantime must not reach the server.
        var message = new UpdateUserDataMessage(new Dictionary<string, string>(request.Data, StringComparer.Ordinal), permission);
        lock (ownRecordOrder)
        {
            // Reading the old end and storing the new one must happen under one lock, or two
            // writes could follow the same predecessor and run in parallel. With writes A, B and C
            // asked in turn, B waits for A and C waits for B.
            ownWrites = Send<JsonElement>(HttpMethod.Post, BackendRoutes.OwnData, message, true, _ => onSuccess(), onError, ownWrites);
        }
    }

    /// <inheritdoc />
    public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult> onSuccess, Action<BackendError> onError) =>
        Send<FriendsAnswer>(HttpMethod.Get, BackendRoutes.Friends, null, true,
            a => onSuccess(new GetFriendsListResult([.. (a.Friends ?? []).Select(f => new FriendInfo(f.FriendPlayerId, f.TitleDisplayName))])), onError);

    /// <inheritdoc />
    public void AddFriend(AddFriendRequest request, Action onSuccess, Action<BackendError> onError) =>
        Send<JsonElement>(HttpMethod.Post, BackendRoutes.Friends, new AddFriendMessage(request.FriendPlayerId), true, _ => onSuccess(), onError);

    /// <inheritdoc />
    public void RemoveFriend(RemoveFriendRequest request, Action onSuccess, Action<BackendError> onError) =>
        Send<JsonElement>(HttpMethod.Delete, BackendRoutes.FriendOf(request.FriendPlayerId), null, true, _ => onSuccess(), onError);

    /// <inheritdoc />
    public void GetBlockedList(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError) =>
        Send<BlockedAnswer>(HttpMethod.Get, BackendRoutes.Blocked, null, true,
            a => onSuccess([.. (a.Blocked ?? []).Select(f => new FriendInfo(f.FriendPlayerId, f.TitleDisplayName))]), onError);

    /// <inheritdoc />
    public void BlockPlayer(BlockPlayerRequest request, Action onSuccess, Action<BackendError> onError) =>
        Send<JsonElement>(HttpMethod.Post, BackendRoutes.Blocked, new BlockMessage(request.PlayerId), true, _ => onSuccess(), onError);

    /// <inheritdoc />
    public void UnblockPlayer(UnblockPlayerRequest request, Action onSuccess, Action<BackendError> onError) =>
        Send<JsonElement>(HttpMethod.Delete, BackendRoutes.BlockedPlayerOf(request.PlayerId), null, true, _ => onSuccess(), onError);

    /// <inheritdoc />
    public void GetRoomToken(GetRoomTokenRequest request, Action<RoomTokenResult> onSuccess, Action<BackendError> onError) =>
        Send<RoomTokenAnswer>(HttpMethod.Post, BackendRoutes.RoomToken, new RoomTokenMessage(request.ApplicationId.Trim()), true,
            a => onSuccess(new RoomTokenResult(a.Token, a.ExpiresAt)), onError);

    /// <inheritdoc />
    public void SignOut()
    {
        // Kept aside because the field is cleared before the request goes out, and the server
        // needs the token to know which session to end.
        var token = sessionToken;
        // Clearing first makes the client signed out at once, whatever becomes of the request.
        sessionToken = null;
        PlayerId = null;
        if (token is not null)
        {
            // Best effort: the server forgets the session too; the game does not wait for it. It is
            // counted as outside work like any request, since its end lets one go.
            mainThread.BeginOutsideWork();
            // Calls SendAsync directly because Send would read the token field, which is now null.
            // Both callbacks are empty, so a failure goes unreported.
            _ = SendAsync<JsonElement>(HttpMethod.Post, BackendRoutes.Logout, null, token, _ => { }, _ => { }, Task.CompletedTask);
        }
    }

    /// <inheritdoc />
    public void Dispose() => http.Dispose();

    /// <summary>
    /// Shared by the logins and the registration, none of which needs a session beforehand. The
    /// session is stored before onSuccess runs, so that callback can already make signed-in calls.
    /// </summary>
    private void SignIn<TMessage>(string path, TMessage message, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Send<LoginAnswer>(HttpMethod.Post, path, message, false, answer =>
        {
            sessionToken = answer.SessionToken;
            PlayerId = answer.PlayerId;
            onSuccess(new LoginResult(answer.PlayerId, answer.NewlyCreated));
        }, onError);

    /// <summary>Sends the request once <paramref name="after"/> has ended; the task ends when the answer is in.</summary>
    private Task Send<TAnswer>(HttpMethod method, string path, object? body, bool needsSession, Action<TAnswer> onSuccess, Action<BackendError> onError, Task? after = null)
    {
        // Taken when the call is made, not when it is sent: a write waiting in the chain goes out
        // under the session it was asked in. A token already held is sent even when needsSession
        // is false.
        var token = sessionToken;
        if (needsSession && token is null)
        {
            // The refusal goes through the sink like any other answer. No outside work was begun,
            // so none is ended here.
            mainThread.Post(() => onError(new BackendError(BackendErrorCodes.NotSignedIn, "Not signed in", "")));
            return Task.CompletedTask;
        }
        // Begun before any waiting, so time spent behind earlier writes counts as outside work
        // too. SendAsync's posted action holds the matching end.
        mainThread.BeginOutsideWork();
        return SendAsync(method, path, body, token, onSuccess, onError, after ?? Task.CompletedTask);
    }

    /// <summary>
    /// The returned task ends once the result has been posted, not once the callback has run. The
    /// next write in the chain can therefore be sent before the game has handled the previous
    /// answer.
    /// </summary>
    private async Task SendAsync<TAnswer>(HttpMethod method, string path, object? body, string? token, Action<TAnswer> onSuccess, Action<BackendError> onError, Task after)
    {
        // A predecessor that failed must not stop this request, so its exception is swallowed.
        // These options also leave out returning to the captured context, so what follows a real
        // wait need not run on the caller's thread.
        await after.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        TAnswer? answer = default;
        BackendError? error = null;
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (token is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }
            if (body is not null)
            {
                // Uses the body's runtime type, since the parameter is declared only as object.
                request.Content = new StringContent(JsonSerializer.Serialize(body, body.GetType(), BackendJson.Options), Encoding.UTF8, "application/json");
            }
            // The clock starts after the wait for earlier writes and covers both the exchange and
            // the reading of the body. With the default of 15 s, a write queued behind one that
            // times out still has its own full 15 s.
            using var timeout = new CancellationTokenSource(options.RequestTimeout);
            using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            // Read for failures as well, because ToError looks for the server's error message in
            // it.
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                answer = JsonSerializer.Deserialize<TAnswer>(text, BackendJson.Options);
                // The JSON literal null is readable but gives no object for a reference type. An
                // empty body is different: it throws JsonException, so even calls that ignore
                // their answer need some JSON back.
                if (answer is null)
                {
                    error = BadResponse(response.StatusCode, "empty answer");
                }
            }
            else
            {
                error = ToError(response.StatusCode, text);
            }
        }
        catch (HttpRequestException e)
        {
            error = new BackendError(BackendErrorCodes.NetworkError, $"Cannot reach the server at {options.ServerUrl}", e.Message);
        }
        catch (OperationCanceledException)
        {
            // The only token passed in is the time-out's, so its cancellation is reported as a
            // network error with the limit in seconds.
            error = new BackendError(BackendErrorCodes.NetworkError,
                $"The server at {options.ServerUrl} did not answer within {options.RequestTimeout.TotalSeconds:0} s", "timeout");
        }
        catch (JsonException e)
        {
            error = new BackendError(BackendErrorCodes.BadResponse, "The server's answer could not be read", e.Message);
        }
        catch (IOException e)
        {
            error = new BackendError(BackendErrorCodes.NetworkError, "The connection to the server broke", e.Message);
        }

        if (error is null)
        {
            mainThread.Post(() =>
            {
                // Ended before the callback, so the count stays balanced even if onSuccess throws.
                mainThread.EndOutsideWork();
                onSuccess(answer!);
            });
            return;
        }
        mainThread.Post(() =>
        {
            mainThread.EndOutsideWork();
            // The server ended this session (expired, or the password was reset): the player must sign in
            // again. An answer for an older session leaves a newer one alone.
            if (error.Code == BackendErrorCodes.NotSignedIn && token is not null && token == sessionToken)
            {
                // Done before onError runs, so the callback already sees the client as signed out.
                sessionToken = null;
                PlayerId = null;
            }
            onError(error);
        });
    }

    /// <summary>
    /// Prefers the server's own code and message, and needs both to be present. A 502 with an HTML
    /// page fails to parse, falls through the empty catch and becomes "The server answered 502
    /// BadGateway".
    /// </summary>
    private static BackendError ToError(HttpStatusCode status, string text)
    {
        try
        {
            var message = JsonSerializer.Deserialize<ErrorMessage>(text, BackendJson.Options);
            if (message is { Code: not null, Message: not null })
            {
                return new BackendError(message.Code, message.Message, message.Details ?? "");
            }
        }
        catch (JsonException)
        {
        }
        return BadResponse(status, "no error body");
    }

    /// <summary>
    /// Used for an answer that arrived but made no sense; the status goes into the message and the
    /// reason into the details.
    /// </summary>
    private static BackendError BadResponse(HttpStatusCode status, string what) =>
        new(BackendErrorCodes.BadResponse, $"The server answered {(int)status} {status}", what);

    /// <summary>
    /// Missing data becomes an empty result. SpecifyKind only labels the time as UTC without
    /// shifting it: 12:00 stays 12:00. A permission other than the private one reads as public,
    /// mirroring UpdateUserData.
    /// </summary>
    private static GetUserDataResult ToResult(UserDataAnswer answer) => new((answer.Data ?? []).ToDictionary(
        e => e.Key,
        e => new UserDataRecord(e.Value.Value, DateTime.SpecifyKind(e.Value.LastUpdated, DateTimeKind.Utc),
            e.Value.Permission == UserDataPermissions.Private ? UserDataPermission.Private : UserDataPermission.Public),
        StringComparer.Ordinal));
}
