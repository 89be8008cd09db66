using System.Net.WebSockets;
using System.Text.Json;
using Dicewyn.Server.Realtime;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// A socket peer that speaks one JSON request protocol: decodes each message, lets nothing but the
/// sign-in through until the peer is authenticated, and keeps the connection when the cluster fails a request.
/// A message that breaks the handling in any other way gets the protocol error and a clean close, and
/// at most one short log line for the whole connection.
/// </summary>
internal abstract partial class ServicePeer<TRequest> : WebSocketPeer
    where TRequest : class
{
    private readonly ILogger? logger;
    private bool loggedFailure;

    protected ServicePeer(WebSocket socket, RealtimeOptions options, TimeProvider clock, ILogger? logger = null)
        : base(socket, options, clock)
    {
        this.logger = logger;
    }

    /// <summary>The answer to a message that is not a request of this protocol.</summary>
    protected abstract string NotOurProtocol { get; }

    /// <summary>Reads one request; throws <see cref="JsonException"/> or returns null for what is not one.</summary>
    protected abstract TRequest? Decode(ReadOnlySpan<byte> message);

    /// <summary>Handles the sign-in of an unauthenticated peer; false when the request is not a sign-in.</summary>
    protected abstract ValueTask<bool> TrySignInAsync(TRequest request);

    /// <summary>Handles a request of an authenticated peer.</summary>
    protected abstract Task HandleAsync(TRequest request);

    /// <summary>The cluster could not answer <paramref name="request"/> in time.</summary>
    protected abstract void OnClusterFailure(TRequest request, Exception failure);

    protected sealed override async Task OnMessageAsync(ReadOnlyMemory<byte> message)
    {
        TRequest? request;
        try
        {
            request = Decode(message.Span);
        }
        catch (JsonException)
        {
            request = null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // A message the decoder cannot even place, such as one without its type first.
            Fail(e);
            return;
        }

        if (request is null)
        {
            SendInvalid(NotOurProtocol);
            return;
        }

        try
        {
            if (!IsAuthenticated)
            {
                if (!await TrySignInAsync(request).ConfigureAwait(false))
                {
                    Refuse("Authenticate first");
                }

                return;
            }

            await HandleAsync(request).ConfigureAwait(false);
        }
        catch (Exception e) when (IsAuthenticated && e is OrleansException or TimeoutException)
        {
            // The request fails, the connection stays.
            OnClusterFailure(request, e);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        if (logger is not null && !loggedFailure)
        {
            loggedFailure = true;
            LogMessageFailed(logger, e.GetType().Name);
        }

        SendInvalid(NotOurProtocol);
        Close(WebSocketCloseStatus.InvalidPayloadData, "Message not understood");
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "A socket message could not be handled ({Failure}); the connection was closed")]
    private static partial void LogMessageFailed(ILogger logger, string failure);
}
