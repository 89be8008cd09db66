using System.Net.WebSockets;
using System.Text.Json;
using Dicewyn.Server.Realtime;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// A socket peer that speaks one JSON request protocol: decodes each message, lets nothing but the
/// sign-in through until the peer is authenticated, and keeps the connection when the cluster fails a request.
/// </summary>
internal abstract class ServicePeer<TRequest> : WebSocketPeer
    where TRequest : class
{
    protected ServicePeer(WebSocket socket, RealtimeOptions options, TimeProvider clock)
        : base(socket, options, clock)
    {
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

        if (request is null)
        {
            SendInvalid(NotOurProtocol);
            return;
        }

        if (!IsAuthenticated)
        {
            if (!await TrySignInAsync(request).ConfigureAwait(false))
            {
                Refuse("Authenticate first");
            }

            return;
        }

        try
        {
            await HandleAsync(request).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            // The request fails, the connection stays.
            OnClusterFailure(request, e);
        }
    }
}
