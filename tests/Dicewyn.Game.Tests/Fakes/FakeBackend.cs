/*
 * Stands in for the game's backend and answers from memory, calling back before the method returns
 * unless HoldWrites is set. A write is listed in Writes, then either applied to the signed-in
 * player's record or held until Answer settles it. Reads come from the same records, so an applied
 * write shows in the next read. Friends and Blocked are kept in step when a player is blocked.
 * Operations that throw NotSupportedException make a test fail if the game reaches them
 * unexpectedly.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Fakes;

/// <summary>A backend that keeps user data in memory and records the writes it is sent.</summary>
internal sealed class FakeBackend : IBackendService
{
    /// <summary>
    /// Keyed by player id, then by data key. Tests can fill it beforehand to give other players
    /// data.
    /// </summary>
    public Dictionary<string, Dictionary<string, string>> Records { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Lists writes as they are sent, so held and refused ones appear here although Records does
    /// not have them.
    /// </summary>
    public List<IReadOnlyDictionary<string, string>> Writes { get; } = [];

    /// <summary>
    /// Null means signed out. Reading one's own data, writing and social login all need it to be
    /// set.
    /// </summary>
    public string? PlayerId { get; set; } = "me";

    public bool IsSignedIn => PlayerId is not null;

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError)
    {
        // A request without a player id means the signed-in player.
        var id = request.PlayerId ?? PlayerId!;
        // An unknown player reads as an empty record, a success and not an error, and the lookup
        // adds nothing to Records.
        var record = Records.TryGetValue(id, out var found) ? found : [];
        // The result is a new dictionary, so later writes do not change what a caller already
        // received.
        onSuccess(new GetUserDataResult(record.ToDictionary(e => e.Key, e => new UserDataRecord(e.Value, DateTime.UnixEpoch, UserDataPermission.Public), StringComparer.Ordinal)));
    }

    /// <summary>While set, writes are answered later, by <see cref="Answer"/>.</summary>
    public bool HoldWrites { get; set; }

    /// <summary>
    /// Entries stay after being answered, so an index keeps its meaning and writes can be answered
    /// out of order; answering one twice runs its callback twice.
    /// </summary>
    private readonly List<(UpdateUserDataRequest Request, Action OnSuccess, Action<BackendError> OnError)> held = [];

    /// <summary>Answers the held write at <paramref name="index"/> (in the order sent): applied, or refused.</summary>
    public void Answer(int index, bool apply)
    {
        var (request, onSuccess, onError) = held[index];
        if (apply)
        {
            // Applied before the callback, which may read the data straight back.
            Apply(request);
            onSuccess();
        }
        else
        {
            onError(new BackendError("ServiceUnavailable", "refused", string.Empty));
        }
    }

    public void UpdateUserData(UpdateUserDataRequest request, Action onSuccess, Action<BackendError> onError)
    {
        Writes.Add(request.Data);
        if (HoldWrites)
        {
            held.Add((request, onSuccess, onError));
            return;
        }
        Apply(request);
        onSuccess();
    }

    /// <summary>
    /// Merges into the record: keys missing from the request keep their values. The record belongs
    /// to whoever is signed in when the write is applied, which for a held write is the moment of
    /// Answer.
    /// </summary>
    private void Apply(UpdateUserDataRequest request)
    {
        var record = Records.TryGetValue(PlayerId!, out var found) ? found : Records[PlayerId!] = new(StringComparer.Ordinal);
        foreach (var (key, value) in request.Data)
        {
            record[key] = value;
        }
    }

    public void AddFriend(AddFriendRequest request, Action onSuccess, Action<BackendError> onError) => onSuccess();

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();

    /// <summary>E-mail sign-ins asked for; every one is refused.</summary>
    public List<LoginWithEmailAddressRequest> EmailLogins { get; } = [];

    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        EmailLogins.Add(request);
        onError(new BackendError("InvalidEmailOrPassword", "Invalid e-mail or password", ""));
    }

    public void RegisterUser(RegisterUserRequest request, Action<RegisterUserResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();

    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();

    /// <summary>Social sign-ins asked for; each signs in "me", a new account.</summary>
    public List<LoginWithSocialTokenRequest> SocialLogins { get; } = [];

    public void LoginWithSocialToken(LoginWithSocialTokenRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        SocialLogins.Add(request);
        // The login takes the current PlayerId and does not set one, so a test can choose the
        // account beforehand.
        onSuccess(new LoginResult(PlayerId!, true));
    }

    public void LinkSocialAccount(LinkSocialAccountRequest request, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();

    /// <summary>Display names set, in order.</summary>
    public List<string> DisplayNames { get; } = [];

    public void UpdateTitleDisplayName(UpdateTitleDisplayNameRequest request, Action<UpdateTitleDisplayNameResult> onSuccess, Action<BackendError> onError)
    {
        DisplayNames.Add(request.DisplayName);
        onSuccess(new UpdateTitleDisplayNameResult(request.DisplayName));
    }

    /// <summary>The friends list the backend answers with.</summary>
    public List<FriendInfo> Friends { get; } = [];

    /// <summary>
    /// Hands out a copy, so a later block or removal does not alter a list the game already holds.
    /// </summary>
    public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult> onSuccess, Action<BackendError> onError) =>
        onSuccess(new GetFriendsListResult([.. Friends]));

    /// <summary>The players blocked, in order.</summary>
    public List<string> Blocked { get; } = [];

    /// <summary>
    /// Only ids are kept, so the id serves as the display name too.
    /// </summary>
    public void GetBlockedList(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError) =>
        onSuccess([.. Blocked.Select(id => new FriendInfo(id, id))]);

    public void BlockPlayer(BlockPlayerRequest request, Action onSuccess, Action<BackendError> onError)
    {
        Blocked.Add(request.PlayerId);
        // Blocking also ends the friendship; unblocking does not bring it back.
        Friends.RemoveAll(f => f.FriendPlayerId == request.PlayerId);
        onSuccess();
    }

    public void UnblockPlayer(UnblockPlayerRequest request, Action onSuccess, Action<BackendError> onError)
    {
        Blocked.Remove(request.PlayerId);
        onSuccess();
    }

    public void RemoveFriend(RemoveFriendRequest request, Action onSuccess, Action<BackendError> onError)
    {
        Friends.RemoveAll(f => f.FriendPlayerId == request.FriendPlayerId);
        onSuccess();
    }

    // No room service here: the run stays on the loading canvas, as after a refused token.
    public void GetRoomToken(GetRoomTokenRequest request, Action<RoomTokenResult> onSuccess, Action<BackendError> onError) =>
        onError(new BackendError("NotSupported", "no room service in this fake", string.Empty));

    /// <summary>
    /// Leaves Records and the request lists in place, so tests can still inspect them afterwards.
    /// </summary>
    public void SignOut() => PlayerId = null;
}
