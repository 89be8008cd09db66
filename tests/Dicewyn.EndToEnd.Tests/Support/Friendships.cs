using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>Backend requests made as a player, awaited, for the tests that need friends.</summary>
public static class Friendships
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>A backend request made as the player, awaited; returns the error code or null.</summary>
    public static string? Ask(Players players, OnlineClient who, Action<IBackendService, Action, Action<BackendError>> request)
    {
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(who);
        var done = false;
        string? error = null;
        who.Do(() => request(GameManager.Instance.backendService!, () => done = true, e =>
        {
            error = e.Code;
            done = true;
        }));
        players.WaitReal(() => done, Patience, "the backend's answer to " + who.Name);
        return error;
    }

    /// <summary>Each adds the other as a friend.</summary>
    public static void Befriend(Players players, OnlineClient a, OnlineClient b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        Assert.Null(Ask(players, a, (api, ok, fail) => api.AddFriend(new AddFriendRequest(b.PlayFabId), ok, fail)));
        Assert.Null(Ask(players, b, (api, ok, fail) => api.AddFriend(new AddFriendRequest(a.PlayFabId), ok, fail)));
    }
}
