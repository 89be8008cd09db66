using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Realtime;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// The sign-in both socket services ask for: a room token that is still live, the names in the message
/// must be the token's user, and the account may open another socket.
/// </summary>
internal static class PeerLogin
{
    /// <summary>Returns why the sign-in is refused, or null with the token's user.</summary>
    public static async ValueTask<(string? Refusal, string User)> CheckAsync(IRoomTokenCheck tokens, WebSocketPeer peer, string? version,
        string? token, string? username, string? userId)
    {
        if (!RoomRules.IsValidVersion(version))
        {
            return ("Unsupported version text", "");
        }

        if (token is not { Length: > 0 and <= WireLimits.MaxTokenLength } || !tokens.TryValidate(token, out var tokenUser, out var generation))
        {
            return ("Invalid or expired room token", "");
        }

        if (!string.Equals(username, tokenUser, StringComparison.Ordinal)
            || !string.Equals(userId, tokenUser, StringComparison.Ordinal))
        {
            return ("The username is not the token's user", "");
        }

        return (await tokens.AdmitAsync(peer, tokenUser, generation).ConfigureAwait(false), tokenUser);
    }
}
