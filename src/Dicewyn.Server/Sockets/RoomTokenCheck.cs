using Dicewyn.Server.Auth;

namespace Dicewyn.Server.Sockets;

/// <summary>Room tokens are the backend's, checked with the server key every node shares.</summary>
internal sealed class RoomTokenCheck(RoomTokenService tokens) : IRoomTokenCheck
{
    public bool TryValidate(string token, out string userId) => tokens.TryValidate(token, out userId);
}
