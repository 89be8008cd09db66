using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Replays;

namespace Dicewyn.Game.Online;

/// <summary>
/// Watching a friend's match: the room service finds the friend's room; the seats are the room's players and
/// bots in the seats left, as the players' clients have them; the match scene then plays every event of the
/// match so far, fast, and after that every event as it comes.
/// </summary>
public sealed partial class PlayFabManager
{
    // Longest the seats' names and pictures are waited for before the board opens.
    private const float WatchedNamesSeconds = 5f;

    private string? watchRequested;

    /// <summary>Asks to watch the friend's running match; the friends screen hears a refusal.</summary>
    public void WatchFriend(string friendId)
    {
        if (room is null || !CanPlayOnline)
        {
            GameManager.Instance.facebookFriendsMenu?.ShowWatchProblem("Not connected to the game server");
            return;
        }
        Log.Info("Watch friend: " + friendId);
        watchRequested = friendId;
        room.WatchRoom(friendId);
    }

    private void OnWatchFailed(RoomFailure failure)
    {
        watchRequested = null;
        Log.Info("Watching refused: " + failure.Message);
        GameManager.Instance.facebookFriendsMenu?.ShowWatchProblem(failure.Message);
    }

    private void OnWatchStarted(int events)
    {
        var gm = GameManager.Instance;
        if (room?.CurrentRoom is not { } current)
        {
            return;
        }
        Log.Info("Watching room " + current.Name + " from " + events.ToString(CultureInfo.InvariantCulture) + " events");
        gm.resetAllData();
        gm.watching = true;
        gm.watchedPlayer = watchRequested;
        watchRequested = null;
        gm.roomOwner = false;
        gm.readyPlayersCount = 0;
        ReadWatchedRules(current, gm);
        ReadMatchProperties(current, gm);

        var humans = current.Players.OrderBy(p => p.ActorNumber).Select(p => p.Name).ToList();
        var seats = humans.Select(id => new ReplaySeat(id, id, null)).ToList();
        // Each player's client names its bots by the opponent slots its human opponents left free.
        for (var slot = humans.Count - 1; slot <= gm.requiredPlayers - 2; slot++)
        {
            seats.Add(new ReplaySeat("_BOT" + slot.ToString(CultureInfo.InvariantCulture), "Bot " + (slot + 1).ToString(CultureInfo.InvariantCulture), BotAvatar(slot)));
        }
        gm.watchedSeats = seats;
        gm.currentPlayersCount = seats.Count;
        StartCoroutine(OpenWatchedMatch(humans));
    }

    private string? BotAvatar(int slot) => avatarSprites.Length == 0 ? null : avatarSprites[slot % avatarSprites.Length];

    // The rule set, player count and stake of the watched room: a public room's match key names them; a private
    // room has its stake, and seats for the players it holds.
    private static void ReadWatchedRules(RoomInfo current, GameManager gm)
    {
        gm.mode = MyGameMode.Classic;
        gm.type = current.MaxPlayers == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        gm.requiredPlayers = current.MaxPlayers;
        gm.payoutCoins = 0;
        if (current.Properties.TryGetValue(MatchKeyProperty, out var key) && key.Text is { } text)
        {
            foreach (var mode in Enum.GetValues<MyGameMode>())
            {
                if (text.StartsWith(mode.ToString(), StringComparison.Ordinal))
                {
                    gm.mode = mode;
                }
            }
            var digits = new string(text.Reverse().TakeWhile(char.IsAsciiDigit).Reverse().ToArray());
            gm.payoutCoins = int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var stake) ? stake : 0;
        }
        else if (current.Properties.TryGetValue(PrivateStakeProperty, out var privateStake))
        {
            gm.type = MyGameType.Private;
            gm.requiredPlayers = current.PlayerCount;
            gm.payoutCoins = privateStake.IsInteger ? privateStake.Integer : 0;
        }
    }

    private IEnumerator OpenWatchedMatch(IReadOnlyList<string> humans)
    {
        var gm = GameManager.Instance;
        var waiting = humans.Count;
        foreach (var id in humans)
        {
            var seatId = id;
            Api.GetUserData(new GetUserDataRequest(seatId),
                read =>
                {
                    NameWatchedSeat(gm, seatId, read.Data);
                    // A social player's picture is the network's, downloaded like an opponent's.
                    if (read.Data.TryGetValue("AvatarIndex", out var kind) && kind.Value == "fb"
                        && read.Data.TryGetValue("PlayerAvatarUrl", out var url) && url.Value.Length > 0)
                    {
                        WebPictures.Download(url.Value, picture =>
                        {
                            waiting--;
                            var index = gm.watchedSeats.FindIndex(s => string.Equals(s.Id, seatId, StringComparison.Ordinal));
                            if (index >= 0 && picture is not null)
                            {
                                gm.watchedSeats[index] = gm.watchedSeats[index] with { Avatar = picture };
                            }
                        });
                        return;
                    }
                    waiting--;
                },
                error =>
                {
                    waiting--;
                    Log.Info("Get user data error: " + error.Message);
                });
        }
        var until = Time.time + WatchedNamesSeconds;
        while (waiting > 0 && Time.time < until && gm.watching)
        {
            yield return new WaitForSeconds(0.1f);
        }
        if (!gm.watching)
        {
            yield break;
        }
        GameGUIController.ReturnScene = Scenes.GameScenes.MenuScene;
        gm.GameScene = GameSceneName;
        gm.gameSceneStarted = true;
        SceneManager.LoadScene(GameSceneName);
    }

    private void NameWatchedSeat(GameManager gm, string id, IReadOnlyDictionary<string, UserDataRecord> data)
    {
        var index = gm.watchedSeats.FindIndex(s => string.Equals(s.Id, id, StringComparison.Ordinal));
        if (index < 0)
        {
            return;
        }
        var name = data.TryGetValue("PlayerName", out var named) && named.Value.Length > 0 ? named.Value : id;
        var avatar = data.TryGetValue("AvatarIndex", out var picked)
            && int.TryParse(picked.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < avatarSprites.Length
            ? avatarSprites[i]
            : BotAvatar(0);
        gm.watchedSeats[index] = new ReplaySeat(id, name, avatar);
    }
}
