namespace Dicewyn.Game.Platform;

/// <summary>The codes a <see cref="BackendError"/> carries.</summary>
public static class BackendErrorCodes
{
    /// <summary>The server could not be reached or the connection failed mid-request.</summary>
    public const string NetworkError = "NetworkError";

    /// <summary>The server answered with something that is not a backend answer.</summary>
    public const string BadResponse = "BadResponse";

    /// <summary>A request field is missing or malformed.</summary>
    public const string InvalidParams = "InvalidParams";

    /// <summary>No session, or the session ended (expired, signed out, password reset).</summary>
    public const string NotSignedIn = "NotAuthenticated";

    /// <summary>The custom id or social identity has no account and creation was not asked for.</summary>
    public const string AccountNotFound = "AccountNotFound";

    /// <summary>E-mail and password do not match an account.</summary>
    public const string InvalidEmailOrPassword = "InvalidEmailOrPassword";

    /// <summary>The e-mail does not have the form an address must have.</summary>
    public const string InvalidEmailAddress = "InvalidEmailAddress";

    /// <summary>The password breaks the password rules.</summary>
    public const string InvalidPassword = "InvalidPassword";

    /// <summary>An account with this e-mail exists already.</summary>
    public const string EmailAddressNotAvailable = "EmailAddressNotAvailable";

    /// <summary>The social-network access token does not verify.</summary>
    public const string InvalidSocialToken = "InvalidSocialToken";

    /// <summary>The social identity belongs to another account and force-link was not asked for.</summary>
    public const string LinkedAccountAlreadyClaimed = "LinkedAccountAlreadyClaimed";

    /// <summary>The display name is empty or too long.</summary>
    public const string InvalidDisplayName = "InvalidDisplayName";

    /// <summary>No player with that id.</summary>
    public const string PlayerNotFound = "PlayerNotFound";

    /// <summary>A user-data write breaks a limit (key count, key form, value size, record size); nothing was written.</summary>
    public const string DataLimitExceeded = "DataLimitExceeded";

    /// <summary>The request body is larger than the server accepts.</summary>
    public const string RequestTooLarge = "RequestTooLarge";

    /// <summary>The friend is already on the list.</summary>
    public const string FriendAlreadyAdded = "UsersAlreadyFriends";

    /// <summary>The player is not on the friends list.</summary>
    public const string FriendNotFound = "FriendNotFound";

    /// <summary>The room-service application id is not the one this backend serves.</summary>
    public const string InvalidApplicationId = "InvalidApplicationId";

    /// <summary>The recovery mail could not be handed to the mail relay; nothing was sent.</summary>
    public const string MailUnavailable = "MailUnavailable";

    /// <summary>Too many attempts; the message says how long to wait.</summary>
    public const string TooManyRequests = "TooManyRequests";

    /// <summary>The server failed; nothing the caller did.</summary>
    public const string InternalError = "InternalServerError";
}
