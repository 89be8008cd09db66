/*
 * Answers backend calls locally when no backend service is configured, so callers need no null
 * checks of their own. PlayFabManager's Api property falls back to the shared Instance when
 * Backend is null. Each request ignores its arguments and success callback and calls onError
 * before it returns, on the caller's stack, so a caller must set up the state its error handler
 * uses before making the request. In OpenWatchedMatch, for example, three players set waiting to
 * 3, the three failing reads bring it to 0 inside the loop, and the wait that follows is skipped.
 * No state is kept, and SignOut does nothing because there is never a session here.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>The backend on a device without a server: every request fails at once with a clear error.</summary>
public sealed class UnreachableBackend : IBackendService
{
    /// <summary>The one instance.</summary>
    public static UnreachableBackend Instance { get; } = new();

    /// <summary>
    /// One immutable record serves all failures. Instance is initialized before this field, in
    /// textual order, so a constructor that read it would see null.
    /// </summary>
    private static readonly BackendError NoServer = new("ServiceUnavailable", "No game server is reachable", "");

    /// <inheritdoc />
    public string? PlayerId => null;
    /// <inheritdoc />
    public bool IsSignedIn => false;

    /// <inheritdoc />
    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void RegisterUser(RegisterUserRequest request, Action<RegisterUserResult> onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void LoginWithSocialToken(LoginWithSocialTokenRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void LinkSocialAccount(LinkSocialAccountRequest request, Action onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void UpdateTitleDisplayName(UpdateTitleDisplayNameRequest request, Action<UpdateTitleDisplayNameResult> onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void UpdateUserData(UpdateUserDataRequest request, Action onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult> onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void AddFriend(AddFriendRequest request, Action onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void RemoveFriend(RemoveFriendRequest request, Action onSuccess, Action<BackendError> onError) => onError(NoServer);

    /// <summary>
    /// Fails rather than returning an empty list, so the caller can tell an unreachable server from
    /// having nobody blocked.
    /// </summary>
    public void GetBlockedList(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError) => onError(NoServer);

    /// <summary>
    /// The block is neither stored nor queued, so it has to be requested again once a backend
    /// exists.
    /// </summary>
    public void BlockPlayer(BlockPlayerRequest request, Action onSuccess, Action<BackendError> onError) => onError(NoServer);

    public void UnblockPlayer(UnblockPlayerRequest request, Action onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void GetRoomToken(GetRoomTokenRequest request, Action<RoomTokenResult> onSuccess, Action<BackendError> onError) => onError(NoServer);
    /// <inheritdoc />
    public void SignOut()
    {
    }
}
