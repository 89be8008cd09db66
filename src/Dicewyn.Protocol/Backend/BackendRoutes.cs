/*
 * Holds the backend's paths as constants, with builders for those that take a value. Constants
 * with braces are templates; the matching builders write the path out again with the value
 * escaped, so a change to one must be made in the other.
 */
namespace Dicewyn.Protocol.Backend;

/// <summary>The paths of the backend API.</summary>
public static class BackendRoutes
{
    public const string LoginCustomId = "/api/login/custom-id";
    public const string LoginEmail = "/api/login/email";
    public const string LoginSocial = "/api/login/social";
    public const string Register = "/api/register";
    public const string Recovery = "/api/recovery";
    public const string LinkSocial = "/api/account/link-social";
    public const string DisplayName = "/api/account/display-name";
    public const string OwnData = "/api/data";
    public const string PlayerData = "/api/players/{playerId}/data";
    public const string Friends = "/api/friends";
    public const string Friend = "/api/friends/{friendId}";
    public const string Blocked = "/api/blocked";
    public const string BlockedPlayer = "/api/blocked/{playerId}";
    public const string RoomToken = "/api/room-token";
    public const string Logout = "/api/logout";
    public const string ResetPage = "/account/reset";
    public const string SocialToken = "/social/token";
    /// <summary>
    /// SocialNetworkClient appends a slash and the graph path to this.
    /// </summary>
    public const string SocialGraph = "/social/graph";
    public const string SocialAppRequests = "/social/apprequests";
    public const string SocialFeed = "/social/feed";
    public const string SocialPicture = "/social/picture/{userId}";

    /// <summary>
    /// The size goes in the query, which the template does not show: user "a b" and size 64 give
    /// "/social/picture/a%20b?size=64".
    /// </summary>
    public static string SocialPictureOf(string userId, int size) =>
        $"/social/picture/{Uri.EscapeDataString(userId)}?size={size.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    public static string PlayerDataOf(string playerId) => $"/api/players/{Uri.EscapeDataString(playerId)}/data";

    public static string FriendOf(string friendId) => $"/api/friends/{Uri.EscapeDataString(friendId)}";

    /// <summary>
    /// Escaping keeps the id one path segment: "a/b" becomes "/api/blocked/a%2Fb".
    /// </summary>
    public static string BlockedPlayerOf(string playerId) => $"/api/blocked/{Uri.EscapeDataString(playerId)}";
}
