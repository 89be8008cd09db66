/*
 * Drives the room connection and public matchmaking as a chain of service callbacks. The token
 * answer opens the connection, reaching the master leads to joining the lobby, and the isInMaster
 * and isInLobby flags set on the way release the coroutines that search for or create a room. A
 * failed search leads to creating a room, and a failed public creation leads back to the search.
 * Joining reads the match properties and seats the players already present; leaving bumps
 * roomGeneration, so late answers for the old room are ignored.
 */
using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Routines;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

// Room connection and random matchmaking.
public sealed partial class PlayFabManager
{
    private const string MatchKeyProperty = "m";
    /// <summary>
    /// Listed for the lobby next to the match key, but no value is set for it when a room is
    /// created here.
    /// </summary>
    private const string UnvaluedLobbyKey = "v";
    private const string BotScriptProperty = "bt";
    private const string FirstPlayerProperty = "fp";
    private const float LobbyPollSeconds = 0.05f;

    // Bumped whenever a room is left, so that routines and delayed calls of the last room stop.
    private int roomGeneration;

    /// <summary>The token arrived: connect to the room service as the signed-in player.</summary>
    private void OnPhotonTokenReceived(string token)
    {
        // PlayFabId must already be set by the sign-in, because it identifies the player here and
        // OnMasterClientChanged later compares it with the new master's name.
        room?.Connect(new CustomAuthentication(PlayFabId, PlayFabId, token), GameVersion);
        authToken = token;
        getPlayerDataRequest();
        connectToChat();
    }

    /// <summary>
    /// Only half of the readiness the matchmaking coroutines wait for; isInLobby follows when the
    /// JoinLobby request is answered through OnJoinedLobby.
    /// </summary>
    private void OnConnectedToMaster()
    {
        isInMaster = true;
        room?.JoinLobby();
    }

    private void OnJoinedLobby() => isInLobby = true;

    /// <summary>
    /// Clears both flags, so a search or creation started now waits until the master and then the
    /// lobby have been reached again.
    /// </summary>
    private void OnLeftLobby()
    {
        isInMaster = false;
        isInLobby = false;
    }

    /// <summary>Random matchmaking for the current mode, type and stake.</summary>
    public void JoinRoomAndStartGame()
    {
        var expected = new Dictionary<string, RoomValue>(StringComparer.Ordinal)
        {
            [MatchKeyProperty] = RoomValue.Of(CurrentMatchKey()),
        };
        StartCoroutine(TryToJoinRandomRoom(expected));
    }

    /// <summary>
    /// Polls every 0.05 seconds until both flags hold, with no time limit, so a search may be asked
    /// for before the connection is up.
    /// </summary>
    public IEnumerator TryToJoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected)
    {
        while (!isInLobby || !isInMaster)
        {
            yield return new WaitForSeconds(LobbyPollSeconds);
        }
        room?.JoinRandomRoom(expected, 0);
    }

    /// <summary>
    /// No room matched, so one is created under the same match key, where the next player searching
    /// with equal mode, type and stake can find it. The bot script and first seat are drawn once
    /// here and stored in the room, because clients drawing their own would disagree about the
    /// match.
    /// </summary>
    private void OnJoinRandomFailed(RoomFailure failure)
    {
        var gm = GameManager.Instance;
        var options = new RoomOptions(
            gm.requiredPlayers,
            IsOpen: true,
            IsVisible: true,
            new Dictionary<string, RoomValue>(StringComparer.Ordinal)
            {
                [MatchKeyProperty] = RoomValue.Of(CurrentMatchKey()),
                [BotScriptProperty] = RoomValue.Of(BotScript.generateBotMoves(() => GameRandom.Range(1, 7), GameRandom.Range, gm.playerTime)),
                [FirstPlayerProperty] = RoomValue.Of(GameRandom.Range(0, gm.requiredPlayers)),
                [DrawnDiceKeys.Mode] = RoomValue.Of(1),
            },
            [MatchKeyProperty, UnvaluedLobbyKey]);
        Log.Info("Create Room: " + gm.mode + gm.type + gm.payoutCoins.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(TryToCreateGameAfterFailedToJoinRandom(options));
    }

    public IEnumerator TryToCreateGameAfterFailedToJoinRandom(RoomOptions options)
    {
        while (!isInLobby || !isInMaster)
        {
            yield return new WaitForSeconds(LobbyPollSeconds);
        }
        room?.CreateRoom(null, options);
    }

    /// <summary>
    /// Marks this client as owner, which makes OnJoinedRoom skip seating others. Resetting
    /// privateCreateFailures keeps the retry limit counting refusals in a row only.
    /// </summary>
    private void OnCreatedRoom()
    {
        var gm = GameManager.Instance;
        roomOwner = true;
        gm.roomOwner = true;
        gm.currentPlayersCount = 1;
        privateCreateFailures = 0;
        if (room?.CurrentRoom is { } current)
        {
            gm.controlAvatars?.updateRoomID(current.Name);
            if (CreatingPrivateRoom)
            {
                gm.privateRoomID = current.Name;
                SendPendingChallenge();
            }
        }
    }

    // The room's bot script and first seat, which every client of the match reads alike.
    private static void ReadMatchProperties(RoomInfo current, GameManager gm)
    {
        // A room without a script leaves the bot moves in gm as they are. Rooms from
        // CreatePrivateRoom carry only the stake, so they take this path and start with seat 0.
        if (current.Properties.TryGetValue(BotScriptProperty, out var script) && script.Text is { } text)
        {
            BotScript.extractBotMoves(text, gm);
        }
        gm.firstPlayerInGame = current.Properties.TryGetValue(FirstPlayerProperty, out var fp)
            ? ParseFirstPlayer(fp, gm.requiredPlayers)
            : 0;
    }

    private void OnJoinedRoom()
    {
        var gm = GameManager.Instance;
        var current = room?.CurrentRoom;
        if (current is null)
        {
            return;
        }
        ReadMatchProperties(current, gm);
        gm.avatarOpponent = null;
        // Counts the local player alone; startGameScene later compares this count with
        // requiredPlayers.
        gm.currentPlayersCount = 1;
        gm.controlAvatars?.setCancelButton();

        if (current.PlayerCount == 1)
        {
            // Alone in the room, so the bot timer is armed; WaitForNewPlayer itself ignores
            // private rooms and clients that are not master.
            gm.roomOwner = true;
            WaitForNewPlayer();
        }
        else if (current.PlayerCount >= gm.requiredPlayers)
        {
            CloseRoom();
        }

        // A joiner seats those who came before it; later arrivals go through OnPlayerEntered. With
        // two others present and empty slots, they take slots 0 and 1.
        if (!roomOwner)
        {
            gm.backButtonMatchPlayers?.SetActive(false);
            var me = room?.LocalPlayer?.ActorNumber ?? 0;
            foreach (var player in current.Players)
            {
                if (player.ActorNumber == me)
                {
                    continue;
                }
                var slot = GetFirstFreeSlot();
                // The name has to be stored before the next GetFirstFreeSlot call, or two players
                // would get the same slot, and before the record arrives, since OnOpponentRecord
                // checks that the slot still holds this id.
                gm.opponentsIDs[slot] = player.Name;
                RequestOpponentData(slot, player.Name);
            }
        }
    }

    private static int ParseFirstPlayer(RoomValue value, int seats)
    {
        // Accepts an integer or its text form; unreadable text becomes 0. With 4 seats, "2" gives
        // 2, while 4 and -1 both give 0. Math.Max keeps seat 0 valid even when seats is 0.
        var parsed = value.IsInteger
            ? value.Integer
            : int.TryParse(value.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
        // A first seat outside the match would leave every client waiting for a turn nobody has.
        return parsed >= 0 && parsed < Math.Max(seats, 1) ? parsed : 0;
    }

    /// <summary>
    /// Runs the cleanup for the room and then resets the shared game state, so that bots, records
    /// and pictures still under way do not write into the cleared slots.
    /// </summary>
    private void OnLeftRoom()
    {
        DropRoomWork();
        roomOwner = false;
        GameManager.Instance.roomOwner = false;
        GameManager.Instance.resetAllData();
    }

    private void OnCreateRoomFailed(RoomFailure failure)
    {
        Log.Info("Failed to create room");
        if (CreatingPrivateRoom)
        {
            OnPrivateRoomCreateFailed(failure);
            return;
        }
        // A failed public creation starts the search again rather than opening a private room.
        StartCoroutine(RetryRandomGameSoon());
    }

    private IEnumerator RetryRandomGameSoon()
    {
        // The pause keeps a service that goes on refusing from being asked again without a break.
        yield return new WaitForSeconds(1f);
        JoinRoomAndStartGame();
    }

    private void OnJoinRoomFailed(RoomFailure failure)
    {
        // Checked first, so that a failed return to a kept match neither shows a join error nor
        // starts a random game.
        if (rejoiningKept)
        {
            OnKeptMatchGone();
            return;
        }
        Log.Info("Failed to join room");
        var gm = GameManager.Instance;
        if (gm.type == MyGameType.Private)
        {
            gm.controlAvatars?.ShowJoinFailed(failure.Message);
        }
        else
        {
            gm.facebookManager?.startRandomGame();
        }
    }

    private void OnDisconnected(ServiceDisconnect disconnect)
    {
        Log.Info("Disconnected from the room service: " + disconnect.Reason + " " + disconnect.Message);
        // With the flags down, waiting coroutines hold back their requests until a new connection
        // has set both again.
        isInMaster = false;
        isInLobby = false;
        switchUser();
    }

    /// <summary>Index of the first free opponent slot; 0 when none is free.</summary>
    public int GetFirstFreeSlot()
    {
        // Only null marks a free slot; a bot's id counts as taken. For ids A, null, B the result
        // is 1.
        var ids = GameManager.Instance.opponentsIDs;
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i] is null)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// Used for both the search filter and the created room's property; the two must be built alike
    /// or players would never find each other's rooms.
    /// </summary>
    private string CurrentMatchKey()
    {
        var gm = GameManager.Instance;
        return MatchKey.For(gm.mode.ToString(), gm.type.ToString(), gm.payoutCoins);
    }

    private void CloseRoom()
    {
        room?.SetRoomOpen(false);
        room?.SetRoomVisible(false);
    }

    /// <summary>Drops the delayed calls and bot routines that belong to the room just left.</summary>
    private void DropRoomWork()
    {
        // Routines and callbacks keep the value they started with and compare it later: one begun
        // at 3 sees 4 here and stops.
        roomGeneration++;
        // An emptied set makes SeatBot refuse leftover bots and lets AddBots use the same slot
        // numbers in the next room.
        botsOnTheirWay.Clear();
        CancelInvoke(nameof(StartGameWithBots));
        CancelInvoke(nameof(AddBots));
        CancelInvoke(nameof(startGameScene));
    }
}
