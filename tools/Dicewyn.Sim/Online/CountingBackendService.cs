/*
 * Passes each backend call on to the wrapped service and keeps a running number of requests sent
 * but not yet answered. A request method first has Pair raise the number and wrap both callbacks,
 * then hands the wrapped ones to the inner service; whichever runs lowers the number and calls the
 * caller's own. Identity reads and signing out have no callback to wait for, so they go straight
 * through.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.Sim.Online;

/// <summary>The backend client of a simulated client, counting the requests still unanswered.</summary>
internal sealed class CountingBackendService(IBackendService inner) : IBackendService
{
    /// <summary>
    /// Raised and lowered without a lock or interlocked step, so requests and their callbacks must
    /// not run at the same time on different threads.
    /// </summary>
    private int awaiting;

    /// <summary>Requests whose answer has not come yet.</summary>
    public int Awaiting => awaiting;

    public string? PlayerId => inner.PlayerId;
    public bool IsSignedIn => inner.IsSignedIn;

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        // Counting comes before the inner call, so an answer given within that call takes the
        // number from 0 to 1 and back to 0, not below zero.
        var (ok, fail) = Pair(onSuccess, onError);
        inner.LoginWithCustomId(request, ok, fail);
    }

    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.LoginWithEmailAddress(request, ok, fail);
    }

    public void RegisterUser(RegisterUserRequest request, Action<RegisterUserResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.RegisterUser(request, ok, fail);
    }

    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action onSuccess, Action<BackendError> onError)
    {
        // Success carries no value here, so the compiler picks the Pair overload that takes a
        // plain Action.
        var (ok, fail) = Pair(onSuccess, onError);
        inner.SendAccountRecoveryEmail(request, ok, fail);
    }

    public void LoginWithSocialToken(LoginWithSocialTokenRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.LoginWithSocialToken(request, ok, fail);
    }

    public void LinkSocialAccount(LinkSocialAccountRequest request, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.LinkSocialAccount(request, ok, fail);
    }

    public void UpdateTitleDisplayName(UpdateTitleDisplayNameRequest request, Action<UpdateTitleDisplayNameResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.UpdateTitleDisplayName(request, ok, fail);
    }

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.GetUserData(request, ok, fail);
    }

    public void UpdateUserData(UpdateUserDataRequest request, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.UpdateUserData(request, ok, fail);
    }

    public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.GetFriendsList(request, ok, fail);
    }

    public void AddFriend(AddFriendRequest request, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.AddFriend(request, ok, fail);
    }

    public void RemoveFriend(RemoveFriendRequest request, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.RemoveFriend(request, ok, fail);
    }

    public void GetRoomToken(GetRoomTokenRequest request, Action<RoomTokenResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Pair(onSuccess, onError);
        inner.GetRoomToken(request, ok, fail);
    }

    /// <summary>
    /// Leaves the number as it is: a request in flight at sign-out stays counted until one of its
    /// callbacks runs.
    /// </summary>
    public void SignOut() => inner.SignOut();

    // Each request has one success and one error callback, of which exactly one runs.
    private (Action<TS>, Action<TE>) Pair<TS, TE>(Action<TS> onSuccess, Action<TE> onError)
    {
        awaiting++;
        // The number drops before the caller's callback runs, so that callback sees its own
        // request as answered, and a throw in it leaves no count behind. With two requests out,
        // the first answer makes it 1; a follow-up sent from its callback makes it 2 again.
        return (value => { awaiting--; onSuccess(value); }, error => { awaiting--; onError(error); });
    }

    private (Action, Action<TE>) Pair<TE>(Action onSuccess, Action<TE> onError)
    {
        awaiting++;
        // Keeps the same order as the overload with a result: lower first, then call.
        return (() => { awaiting--; onSuccess(); }, error => { awaiting--; onError(error); });
    }
}
