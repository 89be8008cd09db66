namespace Dicewyn.Game.Platform;

/// <summary>
/// The backend service as the game sees it: sign-in (device id, e-mail and password, social-network
/// token), registration, account recovery, social link, title display name, player records (user data)
/// and friends, and the token the room and chat services accept.
/// </summary>
/// <remarks>
/// Every request is fired without waiting and reports exactly once, through its success or its error
/// callback, on the engine's main thread. Requests never throw: network failures, refusals and bad input
/// all arrive as a <see cref="BackendError"/>. Requests that need a signed-in player fail with
/// <see cref="BackendErrorCodes.NotSignedIn"/> before any sign-in has succeeded.
/// </remarks>
public interface IBackendService
{
    /// <summary>The backend player id of the signed-in player, or null before a sign-in succeeded.</summary>
    string? PlayerId { get; }

    /// <summary>True once a sign-in or registration succeeded, until <see cref="SignOut"/> or until the server ends the session.</summary>
    bool IsSignedIn { get; }

    /// <summary>Signs in with a custom id (the device's guest id), creating the account when asked.</summary>
    void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    /// <summary>Signs in with e-mail and password.</summary>
    void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    /// <summary>Registers an e-mail account (no user name) and signs it in.</summary>
    void RegisterUser(RegisterUserRequest request, Action<RegisterUserResult> onSuccess, Action<BackendError> onError);

    /// <summary>Mails a single-use password-reset link to the account with this e-mail.</summary>
    void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>Signs in with a social-network access token, creating the account when asked.</summary>
    void LoginWithSocialToken(LoginWithSocialTokenRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    /// <summary>Links the social-network identity of an access token to the signed-in account.</summary>
    void LinkSocialAccount(LinkSocialAccountRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>Sets the signed-in account's title display name.</summary>
    void UpdateTitleDisplayName(UpdateTitleDisplayNameRequest request, Action<UpdateTitleDisplayNameResult> onSuccess, Action<BackendError> onError);

    /// <summary>Reads a player's record: every entry another player may see (all of them for the own record).</summary>
    void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError);

    /// <summary>Writes entries of the signed-in player's own record; keys not named stay as stored.</summary>
    void UpdateUserData(UpdateUserDataRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>Reads the signed-in player's friends list.</summary>
    void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult> onSuccess, Action<BackendError> onError);

    /// <summary>Adds a player to the signed-in player's friends list by backend id.</summary>
    void AddFriend(AddFriendRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>Removes a player from the signed-in player's friends list.</summary>
    void RemoveFriend(RemoveFriendRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>Reads the players the signed-in player has blocked.</summary>
    void GetBlockedList(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError);

    /// <summary>Blocks a player: the servers drop its friend requests and challenges, and it leaves the friends list.</summary>
    void BlockPlayer(BlockPlayerRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>Lifts a block.</summary>
    void UnblockPlayer(UnblockPlayerRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>Gets the token that the room and chat services accept for the signed-in player.</summary>
    void GetRoomToken(GetRoomTokenRequest request, Action<RoomTokenResult> onSuccess, Action<BackendError> onError);

    /// <summary>Forgets the session locally (switching the user); later requests need a new sign-in.</summary>
    void SignOut();
}
