/*
 * Runs one match on this client, from seating to the finish window. Awake subscribes to the room;
 * Start charges the stake, sorts the seats, ties them to screen positions and starts a coroutine
 * that calls SetTurn once enough players are ready. After that, SendFinishTurn or a received event
 * moves currentPlayerIndex on and SetTurn starts the next seat's clock and play. Finishes and
 * departures lower ActivePlayersInRoom, from which CheckPlayersIfShouldFinishGame decides whether
 * the match ends. Seat numbers index playerObjects, while the public arrays of pawns, dice and
 * clocks are indexed by screen position.
 */
using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Core.Rules;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// The match screen: charges the stake, seats the players around the board, runs the turn order and
/// the turn clocks, the finishing order and the prizes, reacts to players who leave, and offers the
/// screen's side controls.
/// </summary>
public sealed class GameGUIController : Behaviour
{
    public const bool SecondPlayerOnDiagonal = true;
    public const string LocalStandInId = "LocalPlayer";

    /// <summary>The scene that leaving the match returns to.</summary>
    public static string ReturnScene
    {
        get => GameManager.Instance.returnScene;
        set => GameManager.Instance.returnScene = value;
    }

    public GameObject? TIPButtonObject;
    public GameObject? TIPObject;
    public GameObject? firstPrizeObject;
    public GameObject? SecondPrizeObject;
    public Text? firstPrizeText;
    public Text? secondPrizeText;
    public AudioSource? WinSound;
    public AudioSource? myTurnSource;
    public AudioSource? oppoTurnSource;
    public bool AllPlayersReady;
    /// <summary>
    /// Indexed by screen position, like the other Players arrays. AssignPositions hands each entry
    /// to a seat, so turn code should go through playerObjects and not index these by seat number.
    /// </summary>
    public LudoPawnController[][] PlayersPawns = [];
    public GameDiceController[] PlayersDices = [];
    public GameObject[] HomeLockObjects = [];
    public GameObject? ludoBoard;
    public Image[] diceBackgrounds = [];
    public Image[][] playersPawnsColors = [];
    public Image[][] playersPawnsMultiple = [];
    public GameFinishWindowController? GameFinishWindow;
    public GameObject? PlayerInfoWindow;
    public Text? PlayerInfoText;
    public GameObject? addedFriendWindow;
    public GameObject? ChatWindow;
    public Text? ChatButton;
    public List<string> PlayersIDs = [];
    public PlayerAvatarController[] Players = [];
    public UpdatePlayerTimer[] PlayersTimers = [];
    public GameObject[] PlayersChatBubbles = [];
    public Text[] PlayersChatBubblesText = [];
    public Image[] PlayersChatBubblesImage = [];
    public Button[] PlayersAvatarsButton = [];
    public List<PlayerAvatarController> ActivePlayers = [];
    public List<string?> avatars = [];
    public List<string?> names = [];
    /// <summary>
    /// The index in this list is the seat number that turn events carry, so the order set by the
    /// sort in Start must not change during the match.
    /// </summary>
    public List<PlayerObject> playerObjects = [];
    public int myIndex;
    public string myId = LocalStandInId;
    public int currentPlayerIndex;
    /// <summary>
    /// Counts the seats that have neither finished nor left. It is lowered by hand in SetFinishGame
    /// and setPlayerDisconnected, so any new way out of the match has to lower it exactly once.
    /// </summary>
    public int ActivePlayersInRoom;
    public string[] emojiSprites = [];
    public string? CurrentPlayerID;
    /// <summary>
    /// Kept in finishing order: a player's place is the length of the list just after that player
    /// is added.
    /// </summary>
    public List<PlayerObject> playersFinished = [];
    public bool iFinished;
    public bool FinishWindowActive;
    public int firstPlacePrize;
    public int secondPlacePrize;
    public int requiredToStart;

    /// <summary>Buttons offered only against bots on this device: play the own seat, speed the match up.</summary>
    public GameObject? AutoButton;
    public GameObject? SpeedButton;
    public Text? SpeedLabel;

    /// <summary>The board turn this client drew, 0 to 3.</summary>
    public int boardTurn;

    /// <summary>
    /// Holds the service that Awake subscribed to, so that OnDestroy removes the handlers from that
    /// same object even if GameManager refers to another one by then.
    /// </summary>
    private IRoomService? subscribed;
    private int coinsBefore;
    private bool recordWritten;
    /// <summary>
    /// Stays 0 until this player finishes, and WriteRecord passes that 0 on for a match left early.
    /// </summary>
    private int myPlace;

    protected override void Awake()
    {
        subscribed = GameManager.Instance.roomService;
        if (subscribed is not null)
        {
            subscribed.EventReceived += OnEvent;
            subscribed.PlayerLeft += OnPhotonPlayerDisconnected;
        }
    }

    protected override void OnDestroy()
    {
        // The time scale is static and would outlive this scene, so a match sped up by ChangeSpeed
        // must put it back to normal here.
        Time.timeScale = 1f;
        if (subscribed is not null)
        {
            subscribed.EventReceived -= OnEvent;
            subscribed.PlayerLeft -= OnPhotonPlayerDisconnected;
            subscribed = null;
        }
    }

    protected override void Start()
    {
        var manager = GameManager.Instance;
        // A private match may start with two ready players, whatever requiredPlayers says.
        requiredToStart = manager.type == MyGameType.Private ? 2 : manager.requiredPlayers;
        if (manager.roomOwner)
        {
            MatchEvents.Raise(MatchEvents.MatchSceneStartedByOwner, Platform.EventContent.None);
        }
        MatchEvents.Raise(EnumPhoton.ReadyToPlay, 0);
        TurnBoard(GameRandom.Range(0, 4));

        // Read before the stake is taken off in the next step, so the end report can compare the
        // balance with the one from before the match.
        coinsBefore = MyPlayerData.GetCoins();
        MyPlayerDataCoins.addCoinsRequest(-manager.payoutCoins);

        currentPlayerIndex = 0;
        emojiSprites = StaticGameVariablesController.EmojiHandles();
        // The room's user id comes first because seats are matched against room player names; the
        // account id and then the fixed local id serve when there is none.
        myId = manager.roomService?.UserId ?? manager.PlayFabId ?? LocalStandInId;

        avatars = [manager.avatarMy, .. manager.opponentsAvatars];
        names = [manager.offlineMode ? "User" : manager.nameMy ?? "Guest", .. manager.opponentsNames];
        PlayersIDs = [myId];
        foreach (var id in manager.opponentsIDs)
        {
            if (id is not null)
            {
                PlayersIDs.Add(id);
            }
        }
        // Names and avatars are joined to ids by index here, before the sort. Afterwards those
        // lists keep their old order and must not be indexed by seat number.
        playerObjects = new List<PlayerObject>(PlayersIDs.Count);
        for (var i = 0; i < PlayersIDs.Count; i++)
        {
            playerObjects.Add(new PlayerObject(names[i] ?? string.Empty, PlayersIDs[i], avatars[i]));
        }
        // Sorting by id gives a seat order that does not depend on who is listed first locally.
        // Each client starts its own list with itself, so without this the seat numbers in events
        // would mean different players.
        SeatOrder.Sort(playerObjects, p => p.id);
        Log.Info("All IDS : " + string.Join(", ", playerObjects.Select(p => p.id)));

        var seats = playerObjects.Count;
        ActivePlayersInRoom = seats;
        // The own seat is first in the list only before the sort, so it is searched again; a
        // missing id would give -1, which Max turns into 0.
        myIndex = Math.Max(0, playerObjects.FindIndex(p => string.Equals(p.id, myId, StringComparison.Ordinal)));
        manager.myPlayerIndex = myIndex;
        AssignPositions(seats);

        // The double remainder keeps the result in range for negative numbers too: with 4 seats, 6
        // gives 2, and -1 gives -1, then 3 after adding 4, which stays 3.
        currentPlayerIndex = seats == 0 ? 0 : ((manager.firstPlayerInGame % seats) + seats) % seats;
        manager.currentPlayer = playerObjects[currentPlayerIndex];
        manager.playerObjects = playerObjects;

        (firstPlacePrize, secondPlacePrize) = Prizes.For(ActivePlayersInRoom, manager.payoutCoins);
        ShowPrizes();

        var homeLocked = manager.mode is MyGameMode.Master or MyGameMode.Quick;
        manager.needToKillOpponentToEnterHome = homeLocked;
        foreach (var seat in playerObjects)
        {
            seat.homeLockObjects?.SetActive(homeLocked);
            // A bot counts as ready at once, so the start does not wait for it.
            if (seat.isBot)
            {
                manager.readyPlayersCount++;
            }
        }

        // Reported after AssignPositions, because the description reads the paths of the pawns
        // given to each seat, and before absent players are taken out, so it lists all seats.
        manager.matchObserver?.MatchStarted(DescribeStart());

        if (manager.offlineMode)
        {
            // Every seat of an offline match is on this device and plays.
            ActivePlayersInRoom = seats;
        }
        else
        {
            var inRoom = manager.roomService?.CurrentRoom?.Players;
            for (var i = 0; i < playerObjects.Count; i++)
            {
                var seat = playerObjects[i];
                if (seat.isBot || string.Equals(seat.id, myId, StringComparison.Ordinal))
                {
                    continue;
                }
                // A player who left before Awake subscribed causes no PlayerLeft call here, so the
                // seats are compared with the room's present players. Without a current room, each
                // human opponent counts as gone.
                if (inRoom is null || !inRoom.Any(p => string.Equals(p.Name, seat.id, StringComparison.Ordinal)))
                {
                    manager.readyPlayersCount++;
                    Log.Info("Ready players: " + manager.readyPlayersCount.ToString(CultureInfo.InvariantCulture));
                    setPlayerDisconnected(i);
                }
            }
        }
        AutoButton?.SetActive(manager.offlineMode);
        SpeedButton?.SetActive(manager.offlineMode);
        // Removing absent players may have left this player alone, in which case the match ends
        // here and the coroutine started next finds FinishWindowActive set and starts no turn.
        CheckPlayersIfShouldFinishGame();
        StartCoroutine(waitForPlayersToStart());
    }

    /// <summary>Offline only: the match runs at one, two, four or eight times its speed.</summary>
    public void ChangeSpeed()
    {
        if (!GameManager.Instance.offlineMode)
        {
            return;
        }
        Time.timeScale = Time.timeScale >= 8f ? 1f : Time.timeScale * 2f;
        if (SpeedLabel is not null)
        {
            SpeedLabel.text = "x" + ((int)Time.timeScale).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Polls every tenth of a second instead of waiting for one event, because both sides of the
    /// comparison can move: readiness raises readyPlayersCount and each departure lowers
    /// requiredToStart.
    /// </summary>
    public IEnumerator waitForPlayersToStart()
    {
        var manager = GameManager.Instance;
        while (true)
        {
            Log.Info("Waiting for players " + manager.readyPlayersCount.ToString(CultureInfo.InvariantCulture) + " - " + requiredToStart.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(0.1f);
            if (manager.readyPlayersCount >= requiredToStart)
            {
                // Set even when the match is already over. Until it is set, setPlayerDisconnected
                // only moves the turn index, so the first SetTurn comes from here and not from a
                // departure.
                AllPlayersReady = true;
                if (!FinishWindowActive)
                {
                    SetTurn();
                }
                yield break;
            }
        }
    }

    /// <summary>
    /// Starts the turn of the seat already in currentPlayerIndex; it does not choose a seat, so
    /// callers that pass the turn must call setCurrentPlayerIndex first.
    /// </summary>
    public void SetTurn()
    {
        Log.Info("SET TURN CALLED");
        var manager = GameManager.Instance;
        for (var i = 0; i < playerObjects.Count; i++)
        {
            if (i == currentPlayerIndex)
            {
                playerObjects[i].dice?.DisableDiceShadow();
            }
            else
            {
                playerObjects[i].dice?.EnableDiceShadow();
            }
        }
        var current = playerObjects[currentPlayerIndex];
        manager.currentPlayer = current;
        manager.matchObserver?.TurnPassed(currentPlayerIndex);
        // Runs before the turn is handed out, so that the seat about to play already has its home
        // stretch open if the board was stuck.
        OpenHomeStretchesWhenStuck();
        // The own seat is tested first, then the bot flag; what remains is a human on another
        // client, whose moves are only awaited.
        if (currentPlayerIndex == myIndex)
        {
            SetMyTurn();
        }
        else if (current.isBot)
        {
            BotTurn();
        }
        else
        {
            SetOpponentTurn();
        }
    }

    public void SetMyTurn()
    {
        GameManager.Instance.isMyTurn = true;
        GameManager.Instance.miniGame?.setMyTurn();
        StartTimer();
    }

    public void SetOpponentTurn()
    {
        Log.Info("Opponent turn");
        oppoTurnSource?.Play();
        GameManager.Instance.isMyTurn = false;
        StartTimer();
    }

    /// <summary>
    /// Starts the clock before asking the mini game to play, so that the bot's turn begins with a
    /// fresh timer.
    /// </summary>
    public void BotTurn()
    {
        oppoTurnSource?.Play();
        GameManager.Instance.isMyTurn = false;
        Log.Info("Bot Turn");
        StartTimer();
        GameManager.Instance.miniGame?.BotTurn(true);
    }

    /// <summary>
    /// Passes the turn on at once, without any wait, and raises no event: the step after a bot is
    /// worked out locally.
    /// </summary>
    public void BotDelay()
    {
        setCurrentPlayerIndex(currentPlayerIndex);
        SetTurn();
    }

    /// <summary>
    /// The argument is the seat to search from, not the new seat. Seats that finished or left fail
    /// IsPlaying and are passed over; a negative result means nobody was found, and the turn then
    /// stays where it is.
    /// </summary>
    public void setCurrentPlayerIndex(int current)
    {
        var next = TurnOrder.Next(current, playerObjects.Count, s => IsPlaying(s));
        if (next >= 0)
        {
            currentPlayerIndex = next;
            GameManager.Instance.currentPlayer = playerObjects[next];
        }
    }

    public int GetCurrentPlayerIndex() => currentPlayerIndex;

    public void SendFinishTurn()
    {
        // SetFinishGame lowers the count before it calls this, so when one player or none remains
        // the turn is not passed and the end check decides instead.
        if (FinishWindowActive || ActivePlayersInRoom < 2)
        {
            return;
        }
        var current = playerObjects[currentPlayerIndex];
        if (current.isBot)
        {
            BotDelay();
            return;
        }
        if (currentPlayerIndex != myIndex)
        {
            // Another client's turn: that client ends it.
            return;
        }
        // The event carries the seat that ends its turn, not the next one. Receivers compare it
        // with their own currentPlayerIndex and work out the successor themselves, so it must be
        // the old index.
        MatchEvents.Raise(EnumPhoton.NextPlayerTurn, myIndex);
        Log.Info("PLAYER BEFORE: " + myIndex.ToString(CultureInfo.InvariantCulture));
        setCurrentPlayerIndex(myIndex);
        Log.Info("PLAYER AFTER: " + currentPlayerIndex.ToString(CultureInfo.InvariantCulture) + " isbot: " + playerObjects[currentPlayerIndex].isBot.ToString());
        SetTurn();
        GameManager.Instance.miniGame?.setOpponentTurn();
    }

    /// <summary>
    /// Keeps at most one clock visible. The current clock is left out of the hiding loop and
    /// restarted in any case, so a seat that plays twice in a row gets its full time again.
    /// </summary>
    public void StartTimer()
    {
        var current = currentPlayerIndex < playerObjects.Count ? playerObjects[currentPlayerIndex].timer : null;
        foreach (var clock in PlayersTimers)
        {
            if (!ReferenceEquals(clock, current) && clock.gameObject.activeSelf)
            {
                clock.gameObject.SetActive(false);
            }
        }
        if (current is not null)
        {
            if (!current.gameObject.activeSelf)
            {
                current.gameObject.SetActive(true);
            }
            current.restartTimer();
        }
    }

    public void StopTimers()
    {
        foreach (var clock in PlayersTimers)
        {
            clock.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Despite the plural, only the current seat's clock is paused; a seat without a clock makes
    /// this do nothing.
    /// </summary>
    public void PauseTimers() => CurrentClock?.Pause();

    public void restartTimer() => CurrentClock?.restartTimer();

    /// <summary>
    /// Finishes the seat whose turn it is, which may be a bot. The comparison with myId decides
    /// whether the prize and event path for the own player runs.
    /// </summary>
    public void FinishedGame()
    {
        var current = GameManager.Instance.currentPlayer;
        if (current is not null)
        {
            SetFinishGame(current.id, string.Equals(current.id, myId, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Records a finish once per seat. The count, list and frame are updated first, because
    /// SendFinishTurn and the end check further down read them.
    /// </summary>
    public void SetFinishGame(string id, bool me)
    {
        if ((me && iFinished) || FinishWindowActive)
        {
            return;
        }
        var seatIndex = GetPlayerPosition(id);
        // A seat already marked finished is skipped, so a repeated finish event neither lowers the
        // count again nor gives out a second place.
        if (seatIndex < 0 || playerObjects[seatIndex].AvatarObject is { finished: true })
        {
            return;
        }
        Log.Info("SET FINISH");
        ActivePlayersInRoom--;
        Log.Info("ID : " + id);
        var seat = playerObjects[seatIndex];
        playersFinished.Add(seat);
        // With two players already in the list before this one was added, the place is 3.
        var place = playersFinished.Count;
        var frame = seat.AvatarObject;
        if (frame is not null)
        {
            if (frame.Name is not null)
            {
                frame.Name.text = string.Empty;
            }
            // An inactive frame makes IsPlaying false, so the search for the next seat skips this
            // player from now on.
            frame.Active = false;
            frame.finished = true;
            if (place == 1)
            {
                frame.Crown?.SetActive(true);
            }
        }
        seat.dice?.Hide();
        GameManager.Instance.matchObserver?.Finished(seatIndex, place);

        if (me)
        {
            if (GameManager.Instance.roomService is { } room)
            {
                room.BackgroundTimeout = StaticStrings.photonDisconnectTimeoutLong;
            }
            iFinished = true;
            myPlace = place;
            if (!GameManager.Instance.offlineMode)
            {
                // Sent before SendFinishTurn raises the turn event, so that other clients mark
                // this seat as finished before they look for the next one.
                MatchEvents.Raise(EnumPhoton.FinishedGame, myId);
                Log.Info("set finish call finish turn");
            }
            SendFinishTurn();
            // Only the own player is paid here, since each client books its own coins. From third
            // place on, or when the second prize is 0, nothing is added.
            if (place == 1)
            {
                WinSound?.Play();
                MyPlayerDataCoins.addCoinsRequest(firstPlacePrize);
            }
            else if (place == 2 && secondPlacePrize > 0)
            {
                MyPlayerDataCoins.addCoinsRequest(secondPlacePrize);
            }
        }
        else if (GameManager.Instance.currentPlayer is { isBot: true })
        {
            SendFinishTurn();
        }
        frame?.setPositionSprite(place);
        CheckPlayersIfShouldFinishGame();
    }

    public int GetPlayerPosition(string id) => playerObjects.FindIndex(p => string.Equals(p.id, id, StringComparison.Ordinal));

    /// <summary>
    /// Decides by the number still playing. With none left, or only this player, the match ends. If
    /// this player has finished and one opponent remains, it ends only when that opponent is a bot.
    /// With two or more left, a finished player gets the tip button.
    /// </summary>
    public void CheckPlayersIfShouldFinishGame()
    {
        if (FinishWindowActive)
        {
            return;
        }
        var n = ActivePlayersInRoom;
        if (n <= 0)
        {
            StopAndFinishGame();
        }
        else if (n == 1 && !iFinished)
        {
            StopAndFinishGame();
        }
        else if (n == 1)
        {
            if (CheckIfOtherPlayerIsBot())
            {
                AddBotToListOfWinners();
                StopAndFinishGame();
            }
        }
        else if (iFinished)
        {
            TIPButtonObject?.SetActive(true);
        }
    }

    /// <summary>
    /// Finds the last bot by its frame, which is still active although CheckIfOtherPlayerIsBot has
    /// just marked it finished. Bots that finished normally have an inactive frame and are already
    /// listed, so they get no second place.
    /// </summary>
    public void AddBotToListOfWinners()
    {
        foreach (var seat in playerObjects)
        {
            if (seat.isBot && seat.AvatarObject is { Active: true } && !playersFinished.Contains(seat))
            {
                playersFinished.Add(seat);
                GameManager.Instance.matchObserver?.Finished(playerObjects.IndexOf(seat), playersFinished.Count);
                seat.AvatarObject.setPositionSprite(playersFinished.Count);
            }
        }
    }

    /// <summary>
    /// More than a query: the first opponent still playing settles the answer, and if it is a bot
    /// it is also marked finished. Call it only when the match is to end on a yes.
    /// </summary>
    public bool CheckIfOtherPlayerIsBot()
    {
        foreach (var seat in playerObjects)
        {
            if (seat.AvatarObject is { Active: true, finished: false } frame && !string.Equals(seat.id, myId, StringComparison.Ordinal))
            {
                if (!seat.isBot)
                {
                    return false;
                }
                frame.finished = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// If this player is the last one in, SetFinishGame lowers the count from 1 to 0 and its end
    /// check calls this method again. The inner call finds iFinished set and opens the window, and
    /// the outer one then stops at FinishWindowActive. So with one opponent gone, the remaining
    /// player takes place 1 and its prize before the window opens.
    /// </summary>
    public void StopAndFinishGame()
    {
        StopTimers();
        SetFinishGame(myId, true);
        ShowGameFinishWindow();
    }

    public void ShowGameFinishWindow()
    {
        if (FinishWindowActive)
        {
            return;
        }
        // Set before anything else because it is the lock that turns, finishes and departures
        // test; from here on they change nothing in the standings.
        FinishWindowActive = true;
        StopTimers();
        GameManager.Instance.miniGame?.setOpponentTurn();
        // Seats still playing are listed after the finishers. Those who left without finishing
        // have an inactive frame and appear in neither list.
        var others = playerObjects.Where(p => p.AvatarObject is { Active: true, finished: false } && !playersFinished.Contains(p)).ToList();
        WriteRecord();
        GameFinishWindow?.showWindow(playersFinished, others, firstPlacePrize, secondPlacePrize);
        // Turned into seat numbers: if seat 2 finished first, seat 0 second and seat 1 was still
        // playing, the order is 2, 0, 1.
        var order = playersFinished.Concat(others).Select(p => playerObjects.IndexOf(p)).ToArray();
        GameManager.Instance.matchObserver?.Ended(new MatchEnd(order, firstPlacePrize, secondPlacePrize, coinsBefore, MyPlayerData.GetCoins()));
    }

    public void OnPhotonPlayerDisconnected(RoomPlayer otherPlayer)
    {
        ArgumentNullException.ThrowIfNull(otherPlayer);
        Log.Info("Player disconnected: " + otherPlayer.Name);
        var seat = GetPlayerPosition(otherPlayer.Name);
        if (seat >= 0)
        {
            setPlayerDisconnected(seat);
        }
        CheckPlayersIfShouldFinishGame();
    }

    public void setPlayerDisconnected(int i)
    {
        // Lowered ahead of the checks below, so that waitForPlayersToStart needs one ready player
        // fewer.
        requiredToStart--;
        if (FinishWindowActive || i < 0 || i >= playerObjects.Count)
        {
            return;
        }
        var seat = playerObjects[i];
        var frame = seat.AvatarObject;
        // An inactive frame belongs to a player who finished or was already removed, so returning
        // here keeps the active count from dropping twice.
        if (frame is { Active: false })
        {
            return;
        }
        var hadFinished = frame?.finished ?? false;
        if (!hadFinished)
        {
            ActivePlayersInRoom--;
        }
        Log.Info("Active players: " + ActivePlayersInRoom.ToString(CultureInfo.InvariantCulture));
        frame?.PlayerLeftRoom();
        if (frame is not null)
        {
            frame.Active = false;
        }
        seat.dice?.Hide();
        if (!hadFinished)
        {
            foreach (var pawn in seat.pawns)
            {
                // A negative position is no index into the path, so such a pawn stands on no cell.
                // For the others the cell is cleared first, while currentPosition still points to
                // it.
                if (pawn.currentPosition >= 0)
                {
                    pawn.path[pawn.currentPosition].RemovePawn(pawn);
                    pawn.GoToInitPosition(false);
                }
            }
        }
        // The turn moves only if the player who left was holding it and at least two remain. The
        // frame is already inactive here, so the search cannot give the turn back to the same
        // seat.
        if (i == currentPlayerIndex && ActivePlayersInRoom > 1)
        {
            setCurrentPlayerIndex(i);
            if (AllPlayersReady)
            {
                SetTurn();
            }
        }
    }

    /// <summary>Leaves the match; a player who has finished sees the finish window first.</summary>
    public void LeaveGame(bool finishWindow)
    {
        // A finished player's first call opens the window and stays in the match; once
        // FinishWindowActive is set, the next call goes through and leaves.
        if (iFinished && !finishWindow && !FinishWindowActive)
        {
            ShowGameFinishWindow();
            return;
        }
        PlayerPrefs.SetInt(MyPlayerData.GamesPlayedKey, PlayerPrefs.GetInt(MyPlayerData.GamesPlayedKey, 1) + 1);
        PlayerPrefs.Save();
        // Does nothing if the finish window has already written the record; otherwise a player who
        // leaves unfinished is recorded with place 0 and no prize.
        WriteRecord();
        var manager = GameManager.Instance;
        // ReturnScene is stored on GameManager, so it is read before resetAllData runs at the end.
        SceneManager.LoadScene(ReturnScene);
        if (manager.roomService is { } room)
        {
            room.BackgroundTimeout = StaticStrings.photonDisconnectTimeoutLong;
            if (room.InRoom)
            {
                room.LeaveRoom();
            }
        }
        manager.roomOwner = false;
        manager.resetAllData();
    }

    public void ButtonClick(string id)
    {
        CurrentPlayerID = id;
        var seat = GetPlayerPosition(id);
        // Needs a frame that is present and active, so a player who finished or left gets no card,
        // though the id above stays selected for AddFriendButtonClick.
        if (seat < 0 || playerObjects[seat].AvatarObject is not { Active: true })
        {
            return;
        }
        var player = playerObjects[seat];
        if (PlayerInfoText is not null)
        {
            PlayerInfoText.text = player.name + "\nGames played: " + player.data.GetPlayedGamesCount().ToString(CultureInfo.InvariantCulture)
                + "\nTwo-player wins: " + player.data.GetTwoPlayerWins().ToString(CultureInfo.InvariantCulture)
                + "\nFour-player wins: " + player.data.GetFourPlayerWins().ToString(CultureInfo.InvariantCulture);
        }
        PlayerInfoWindow?.SetActive(true);
    }

    public void AddFriendButtonClick()
    {
        var target = CurrentPlayerID;
        if (target is null)
        {
            return;
        }
        // Bots are told apart by a marker in their id. The window still opens, but no request
        // reaches the backend.
        if (target.Contains("_BOT", StringComparison.Ordinal))
        {
            Log.Info("Add Friend - It's bot!");
            addedFriendWindow?.SetActive(true);
            return;
        }
        var backend = GameManager.Instance.backendService;
        if (backend is null)
        {
            addedFriendWindow?.SetActive(true);
            return;
        }
        backend.AddFriend(new AddFriendRequest(target), () =>
        {
            // Joined as own id, own name and target with semicolons, the id standing in for a
            // missing name. It runs in the success callback, so a refused request is never
            // announced.
            MatchEvents.Raise(EnumPhoton.AddFriend, string.Join(';', myId, GameManager.Instance.nameMy ?? myId, target));
            addedFriendWindow?.SetActive(true);
            Log.Info("Added friend successfully");
        }, error =>
        {
            addedFriendWindow?.SetActive(true);
            Log.Info("Error adding friend: " + error.Code);
        });
    }

    public void TIPButton() => TIPObject?.SetActive(!(TIPObject.activeSelf));

    public void ShowHideChatWindow()
    {
        if (ChatWindow is null)
        {
            return;
        }
        var show = !ChatWindow.activeSelf;
        ChatWindow.SetActive(show);
        if (ChatButton is not null)
        {
            ChatButton.text = show ? "X" : "CHAT";
        }
    }

    /// <summary>Turn changes, finishes, chat bubbles and friend requests from the other clients.</summary>
    public void OnEvent(RoomEvent roomEvent)
    {
        ArgumentNullException.ThrowIfNull(roomEvent);
        switch ((EnumPhoton)roomEvent.Code)
        {
            case EnumPhoton.NextPlayerTurn:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                var s = roomEvent.Content.Integer;
                // Accepts a turn end only from the seat it names and only while that seat holds
                // the turn here. If currentPlayerIndex is 1, an event with 0 is ignored. The
                // finished case lets through the last turn event of a player whose finish has just
                // made the frame inactive.
                if (roomEvent.Content.Kind == EventContentKind.Integer && s >= 0 && s < playerObjects.Count
                    && MatchEvents.SentBySeat(roomEvent, playerObjects[s])
                    && (IsPlaying(s) || playerObjects[s].AvatarObject is { finished: true })
                    && s == currentPlayerIndex && !FinishWindowActive)
                {
                    setCurrentPlayerIndex(s);
                    SetTurn();
                }
                break;
            case EnumPhoton.FinishedGame:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                var finisher = roomEvent.Content.Text;
                var at = finisher is null ? -1 : GetPlayerPosition(finisher);
                if (at >= 0 && MatchEvents.SentBySeat(roomEvent, playerObjects[at]))
                {
                    // With false, the finish is only recorded; the prize, the outgoing event and
                    // myPlace are left to the finisher's own client.
                    SetFinishGame(finisher!, false);
                }
                break;
            case EnumPhoton.SendChatMessage:
            case EnumPhoton.SendChatEmojiMessage:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                ShowBubble(roomEvent);
                break;
            case EnumPhoton.AddFriend:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                if (PlayerPrefs.GetInt(StaticStrings.FriendsRequestesKey, 0) != 0)
                {
                    Log.Info("Invitations OFF");
                }
                break;
        }
    }

    private void ShowBubble(RoomEvent roomEvent)
    {
        var text = roomEvent.Content.Text;
        if (text is null)
        {
            return;
        }
        // The sender id follows the last semicolon, so the message may contain semicolons itself:
        // \"hi; all;p7\" gives the body \"hi; all\" and the sender \"p7\". Text without any
        // semicolon is dropped.
        var cut = text.LastIndexOf(';');
        if (cut < 0)
        {
            return;
        }
        var body = text[..cut];
        var sender = text[(cut + 1)..];
        Log.Info("Received message " + body + " from " + sender);
        foreach (var seat in playerObjects)
        {
            // The id written in the text is not enough: the event must also come from that seat,
            // or the bubble would appear beside another player.
            if (!string.Equals(seat.id, sender, StringComparison.Ordinal) || !MatchEvents.SentBySeat(roomEvent, seat))
            {
                continue;
            }
            // One bubble serves both kinds, so text and picture are switched against each other
            // and an old one does not stay visible behind the new.
            var isText = roomEvent.Code == (byte)EnumPhoton.SendChatMessage;
            if (seat.ChatBubbleText is not null)
            {
                seat.ChatBubbleText.enabled = isText;
            }
            if (seat.ChatbubbleImage is not null)
            {
                seat.ChatbubbleImage.enabled = !isText;
            }
            if (isText)
            {
                if (seat.ChatBubbleText is not null)
                {
                    seat.ChatBubbleText.text = body;
                }
            }
            else if (seat.ChatbubbleImage is not null && emojiSprites.Length > 0
                && int.TryParse(body, NumberStyles.Integer, CultureInfo.InvariantCulture, out var emoji))
            {
                // Clamped to the sprites at hand: with 10 of them, 12 shows number 9 and -3 shows
                // number 0. A body that is no number leaves the previous picture in place.
                seat.ChatbubbleImage.sprite = emojiSprites[Math.Clamp(emoji, 0, emojiSprites.Length - 1)];
            }
            if (seat.ChatBubble is { } bubble)
            {
                // Activated first, since the animation is played on this same object.
                bubble.SetActive(true);
                var animator = bubble.GetComponent<Animator>();
                if (animator is not null && animator.HasState("MessageBubbleAnimation"))
                {
                    animator.Play("MessageBubbleAnimation");
                }
            }
        }
    }

    /// <summary>
    /// With home stretches closed until a capture, the match can reach a state where no seat can
    /// ever move again (every pawn waits at a closed home stretch, no opponent left to capture on
    /// the way). Then every home stretch opens, so that the match can end. Every client checks this
    /// at the same point of the turn order, on the same board, and so opens them together.
    /// </summary>
    private void OpenHomeStretchesWhenStuck()
    {
        var manager = GameManager.Instance;
        if (!manager.needToKillOpponentToEnterHome)
        {
            return;
        }
        for (var s = 0; s < playerObjects.Count; s++)
        {
            if (!IsPlaying(s))
            {
                continue;
            }
            var seat = playerObjects[s];
            foreach (var pawn in seat.pawns)
            {
                // Tries each die value for each pawn of the seats still playing; one possible move
                // anywhere is enough to leave the home stretches as they are.
                for (var value = 1; value <= 6; value++)
                {
                    if (MoveRules.CheckIfCanMove(pawn, value, true, seat.canEnterHome))
                    {
                        return;
                    }
                }
            }
        }
        Log.Info("No seat can move: home stretches open");
        // Opens the stretches through canEnterHome on each seat. The flag on GameManager stays
        // set, so later turns run the search again.
        foreach (var seat in playerObjects)
        {
            seat.canEnterHome = true;
            seat.homeLockObjects?.SetActive(false);
        }
    }

    /// <summary>
    /// A seat without a frame counts as playing, because only a frame can record that a player has
    /// finished or left.
    /// </summary>
    private bool IsPlaying(int seat) => playerObjects[seat].AvatarObject is { Active: true } || playerObjects[seat].AvatarObject is null;

    private UpdatePlayerTimer? CurrentClock => currentPlayerIndex < playerObjects.Count ? playerObjects[currentPlayerIndex].timer : null;

    /// <summary>
    /// Recolours the screen positions and turns the board picture by the same r, so that pieces and
    /// board match. The draw stays local, so clients may show different colours for one seat, and
    /// colours must not be used to identify players.
    /// </summary>
    private void TurnBoard(int r)
    {
        boardTurn = r;
        for (var position = 0; position < BoardLayout.Positions; position++)
        {
            var (red, green, blue) = BoardTurn.Colour(BoardTurn.ColourName(r, position));
            // Brings channels from the 0 to 255 scale to 0 to 1, so 51 becomes 0.2.
            var colour = new Color(red / 255f, green / 255f, blue / 255f, 1f);
            if (position < diceBackgrounds.Length)
            {
                diceBackgrounds[position].color = colour;
            }
            if (position < playersPawnsColors.Length)
            {
                foreach (var picture in playersPawnsColors[position])
                {
                    picture.sprite = "pawn-" + BoardTurn.ColourName(r, position);
                }
            }
            if (position < playersPawnsMultiple.Length)
            {
                foreach (var picture in playersPawnsMultiple[position])
                {
                    picture.color = colour;
                }
            }
        }
        if (ludoBoard is not null)
        {
            BoardPlacement.SetPictureTurn(ludoBoard, BoardTurn.Rotation(r));
        }
    }

    private void AssignPositions(int seats)
    {
        // Two players leave positions 1 and 3 empty, so whatever belongs to those positions is put
        // away before the seats are bound.
        var twoPlayers = seats == 2;
        if (twoPlayers)
        {
            foreach (var position in new[] { 1, 3 })
            {
                if (position < Players.Length)
                {
                    Players[position].gameObject.SetActive(false);
                }
                if (position < PlayersPawns.Length)
                {
                    foreach (var pawn in PlayersPawns[position])
                    {
                        pawn.gameObject.SetActive(false);
                    }
                }
                if (position < PlayersDices.Length)
                {
                    PlayersDices[position].Hide();
                }
                if (position < HomeLockObjects.Length)
                {
                    HomeLockObjects[position].SetActive(false);
                }
            }
        }
        else if (seats == 3)
        {
            // Position 3 stays as laid out but no seat uses it: its pieces are put away.
            if (PlayersPawns.Length > 3)
            {
                foreach (var pawn in PlayersPawns[3])
                {
                    pawn.gameObject.SetActive(false);
                }
            }
            if (PlayersDices.Length > 3)
            {
                PlayersDices[3].Hide();
            }
        }
        ActivePlayers = [];
        for (var k = 0; k < seats; k++)
        {
            // Starts at the own seat and wraps round: with myIndex 2 and 4 seats the order is 2,
            // 3, 0, 1. ActivePlayers therefore follows this local order and not the seat numbers.
            var seatIndex = (myIndex + k) % seats;
            var position = SeatOrder.ScreenPosition(seatIndex, myIndex, seats, SecondPlayerOnDiagonal);
            var seat = playerObjects[seatIndex];
            // Each array is checked on its own, so a screen laid out with fewer pieces gives null,
            // or an empty pawn array, and the other methods test for that.
            seat.timer = position < PlayersTimers.Length ? PlayersTimers[position] : null;
            seat.ChatBubble = position < PlayersChatBubbles.Length ? PlayersChatBubbles[position] : null;
            seat.ChatBubbleText = position < PlayersChatBubblesText.Length ? PlayersChatBubblesText[position] : null;
            seat.ChatbubbleImage = position < PlayersChatBubblesImage.Length ? PlayersChatBubblesImage[position] : null;
            seat.dice = position < PlayersDices.Length ? PlayersDices[position] : null;
            seat.pawns = position < PlayersPawns.Length ? PlayersPawns[position] : [];
            seat.homeLockObjects = position < HomeLockObjects.Length ? HomeLockObjects[position] : null;
            foreach (var pawn in seat.pawns)
            {
                // Pawns get the seat number, not the screen position, since turn and rule code
                // counts by seat.
                pawn.setPlayerIndex(seatIndex);
            }
            if (position < Players.Length)
            {
                var frame = Players[position];
                seat.AvatarObject = frame;
                ActivePlayers.Add(frame);
                if (frame.Name is not null)
                {
                    frame.Name.text = seat.name;
                }
                if (frame.Avatar is not null && seat.avatar is not null)
                {
                    frame.Avatar.sprite = seat.avatar;
                }
            }
            if (position != 0 && position < PlayersAvatarsButton.Length)
            {
                // Declared inside the loop, so each listener keeps the id of its own seat.
                var id = seat.id;
                PlayersAvatarsButton[position].onClick.AddListener(() => ButtonClick(id));
            }
        }
    }

    private void ShowPrizes()
    {
        if (firstPrizeText is not null)
        {
            firstPrizeText.text = firstPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        if (secondPrizeText is not null)
        {
            secondPrizeText.text = secondPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        // With no second prize its display is hidden and the first prize moves into its place, so
        // no gap is left.
        if (secondPlacePrize == 0 && SecondPrizeObject is not null)
        {
            SecondPrizeObject.SetActive(false);
            if (firstPrizeObject is not null)
            {
                BoardPlacement.TakePlaceOf(firstPrizeObject, SecondPrizeObject);
            }
        }
    }

    private MatchStart DescribeStart()
    {
        var paths = new List<IReadOnlyList<int>>(playerObjects.Count);
        foreach (var seat in playerObjects)
        {
            // The first pawn's path stands for the whole seat, and a seat without pawns gets an
            // empty list so that the indexes still match the seat numbers.
            paths.Add(seat.pawns.Length > 0 ? seat.pawns[0].path.Select(c => c.cellId).ToArray() : []);
        }
        return new MatchStart(
            GameManager.Instance.mode,
            currentPlayerIndex,
            playerObjects.Select(p => p.id).ToArray(),
            playerObjects.Select(p => p.isBot).ToArray(),
            paths,
            BoardLayout.ProtectedCells().ToArray());
    }

    /// <summary>
    /// Reached from both the finish window and LeaveGame, so the flag makes sure that one match is
    /// recorded once.
    /// </summary>
    private void WriteRecord()
    {
        if (recordWritten)
        {
            return;
        }
        recordWritten = true;
        // The prize follows the place: 1 takes the first, 2 the second, and 3, 4 or the 0 of an
        // unfinished match give 0.
        var prize = myPlace == 1 ? firstPlacePrize : myPlace == 2 ? secondPlacePrize : 0;
        MyPlayerDataMatchRecord.RecordMatch(GameManager.Instance.myPlayerData, myPlace, playerObjects.Count, prize);
    }
}
