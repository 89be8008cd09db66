using Dicewyn.Server.Auth;

namespace Dicewyn.Server.Sockets;

/// <summary>Room tokens are the backend's, checked with the server key every node shares and against the store's token generation.</summary>
internal sealed class RoomTokenCheck(RoomTokenService tokens, AccountSockets accounts) : IRoomTokenCheck
{
    public bool TryValidate(string token, out string userId, out long generation) => tokens.TryValidate(token, out userId, out generation);

    public ValueTask<string?> AdmitAsync(WebSocketPeer peer, string userId, long generation) => accounts.AdmitAsync(peer, userId, generation);
}
