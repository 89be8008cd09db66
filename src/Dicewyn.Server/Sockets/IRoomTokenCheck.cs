namespace Dicewyn.Server.Sockets;

/// <summary>Checks a room token issued by the backend and admits the socket that signs in with it.</summary>
internal interface IRoomTokenCheck
{
    /// <summary>True when the token is the backend's and unexpired; names its user and the generation it was issued under.</summary>
    bool TryValidate(string token, out string userId, out long generation);

    /// <summary>Null when the socket may sign in as the user (it then counts as the account's until it closes), else why not.</summary>
    ValueTask<string?> AdmitAsync(WebSocketPeer peer, string userId, long generation);
}
