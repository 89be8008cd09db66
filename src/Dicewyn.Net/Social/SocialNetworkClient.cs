/*
 * Sends sign-in, graph, app-request and share calls to the social endpoints of one server. The
 * four calls funnel into Send, which does the HTTP work on a pool thread and posts the outcome to
 * the main thread, where a small callback turns the text into the caller's result. A successful
 * sign-in stores the token that the other three calls read and send as a bearer header, so they
 * carry one only after that answer has arrived and until LogOut. Init sets a flag that the
 * requests do not check.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Dicewyn.Engine;
using Dicewyn.Game.Platform;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Net.Social;

/// <summary>
/// The game's client of the server's local social network over HTTP. Answers, refusals and network
/// failures all come back through the request's callback on the main thread; nothing throws into the game.
/// </summary>
public sealed class SocialNetworkClient : ISocialNetwork, IDisposable
{
    /// <summary>
    /// Bounds the whole exchange: Send passes one token to both the request and the reading of the
    /// body.
    /// </summary>
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);
    private readonly HttpClient http;
    private readonly IMainThreadSink mainThread;

    /// <param name="server">The server's base address.</param>
    /// <param name="mainThread">The engine's queue; callbacks run when it is drained.</param>
    /// <param name="handler">The HTTP handler; the default one when null.</param>
    public SocialNetworkClient(Uri server, MainThreadQueue mainThread, HttpMessageHandler? handler = null)
    {
        this.mainThread = new EngineMainThread(mainThread ?? throw new ArgumentNullException(nameof(mainThread)));
        // A handler passed in stays the caller's, because disposeHandler: false keeps it alive
        // when Dispose closes the client.
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = server;
        // The limit comes from the token made in Send, so the client's own timer is switched off.
        http.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public SocialAccessToken? CurrentAccessToken { get; private set; }

    /// <inheritdoc />
    public void Init(Action? onInitComplete = null)
    {
        IsInitialized = true;
        if (onInitComplete is not null)
        {
            // Posted instead of called, so this callback arrives through the queue just as request
            // callbacks do.
            mainThread.Post(onInitComplete);
        }
    }

    /// <inheritdoc />
    public void ActivateApp()
    {
    }

    /// <inheritdoc />
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials, Action<SocialLoginResult> done)
    {
        ArgumentNullException.ThrowIfNull(credentials);
        ArgumentNullException.ThrowIfNull(done);
        // No bearer token goes with a sign-in, even when an older one is held. An error leaves
        // CurrentAccessToken as it was.
        Send(HttpMethod.Post, BackendRoutes.SocialToken, new SocialTokenMessage(credentials.UserName, credentials.Password), null, (error, text) =>
        {
            if (error is not null)
            {
                done(new SocialLoginResult(null, false, error));
                return;
            }
            var answer = JsonSerializer.Deserialize<SocialTokenAnswer>(text, BackendJson.Options);
            // The JSON text "null" or a body without the token field parses without an exception,
            // so both are caught here. Malformed JSON throws and is handled in Send.
            if (answer is null || string.IsNullOrEmpty(answer.AccessToken))
            {
                done(new SocialLoginResult(null, false, "The social network's answer could not be read"));
                return;
            }
            // The answer lists no permissions, so the requested ones are recorded. The token is
            // stored before done runs, so the callback can already make requests with it.
            CurrentAccessToken = new SocialAccessToken(answer.AccessToken, answer.SocialUserId, [.. permissions], answer.ExpiresAt);
            done(new SocialLoginResult(CurrentAccessToken, false, null));
        });
    }

    /// <inheritdoc />
    public void LogOut() => CurrentAccessToken = null;

    /// <inheritdoc />
    public void GraphRequest(string path, Action<SocialGraphResult> done)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(done);
        // Leading slashes are trimmed, so "/me" and "me" both give "/social/graph/me". The token
        // is read at the call, so a later LogOut does not change a request under way.
        Send(HttpMethod.Get, BackendRoutes.SocialGraph + "/" + path.TrimStart('/'), null, CurrentAccessToken, (error, text) =>
        {
            if (error is not null)
            {
                done(new SocialGraphResult(error, text, null));
                return;
            }
            using var document = JsonDocument.Parse(text);
            // The clone outlives the document, which is disposed when this callback returns;
            // without it a caller that keeps the element would read disposed memory.
            done(new SocialGraphResult(null, text, document.RootElement.Clone()));
        });
    }

    /// <inheritdoc />
    public void AppRequest(string message, IReadOnlyList<string> to, Action<SocialAppRequestResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // The answer is handed on as raw text, without parsing.
        Send(HttpMethod.Post, BackendRoutes.SocialAppRequests, new SocialAppRequestMessage(message, to), CurrentAccessToken,
            (error, text) => done(new SocialAppRequestResult(false, error, text)));
    }

    /// <inheritdoc />
    public void ShareLink(Uri link, string title, string description, Action<SocialShareResult> done)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(done);
        Send(HttpMethod.Post, BackendRoutes.SocialFeed, new SocialShareMessage(link.AbsoluteUri, title, description), CurrentAccessToken, (error, text) =>
        {
            // Only a successful answer is parsed. A null body or a missing id leaves id null,
            // which the next line reports as an error.
            var id = error is null ? JsonSerializer.Deserialize<SocialShareAnswer>(text, BackendJson.Options)?.Id : null;
            done(new SocialShareResult(false, error ?? (string.IsNullOrEmpty(id) ? "The share made no post" : null), id));
        });
    }

    /// <inheritdoc />
    public void Dispose() => http.Dispose();

    // The answer's text reaches `answered` on the main thread with a null error, or the error text and whatever came back.
    private void Send(HttpMethod method, string path, object? body, SocialAccessToken? token, Action<string?, string> answered)
    {
        // Registered on the caller's thread before the task starts, and paired with EndOutsideWork
        // in the posted callback.
        mainThread.BeginOutsideWork();
        _ = Task.Run(async () =>
        {
            string? error = null;
            var text = "";
            try
            {
                using var request = new HttpRequestMessage(method, path);
                if (token is not null)
                {
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
                }
                if (body is not null)
                {
                    request.Content = new StringContent(JsonSerializer.Serialize(body, body.GetType(), BackendJson.Options), Encoding.UTF8, "application/json");
                }
                using var timeout = new CancellationTokenSource(RequestTimeout);
                using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
                text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    // An HTTP refusal raises no exception here; the body is kept in text and also
                    // searched for a message.
                    error = ErrorText(text, (int)response.StatusCode);
                }
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                // Covers failed connections, the timeout and a broken body. The failure comes
                // before text is assigned, so it is still empty.
                error = "Cannot reach the social network: " + e.Message;
            }
            mainThread.Post(() =>
            {
                // Ended first, so an exception from the callback cannot leave the work counted as
                // open.
                mainThread.EndOutsideWork();
                try
                {
                    answered(error, text);
                }
                catch (JsonException e)
                {
                    // The callbacks parse before they call done, so a parsing failure has reported
                    // nothing yet. The second call passes an error and takes the branch that does
                    // not parse.
                    answered("The social network's answer could not be read: " + e.Message, text);
                }
            });
        });
    }

    /// <summary>
    /// Prefers the server's own message. A body that is not JSON, or has no message, falls back to
    /// the status: an HTML page with 502 gives "The social network answered 502".
    /// </summary>
    private static string ErrorText(string text, int status)
    {
        try
        {
            if (JsonSerializer.Deserialize<ErrorMessage>(text, BackendJson.Options) is { Message: { } message })
            {
                return message;
            }
        }
        catch (JsonException)
        {
        }
        return "The social network answered " + status.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
