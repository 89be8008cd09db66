/*
 * Holds the match screen's state and starts the match. Awake subscribes to the turn rules and the
 * room service; Start then settles the stake, seats the players, picks the first seat, works out
 * the prizes and starts waitForPlayersToStart, whose SetTurn call sets play going. Turns owns the
 * current seat, and currentPlayerIndex only forwards to it. The seat list is shared with
 * GameManager by reference until OnDestroy, which also undoes the room subscriptions and the speed
 * change.
 */
using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Core.Rules;
using Dicewyn.Game.Core.Turns;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// The match screen: charges the stake, seats the players around the board, runs the turn order and
/// the turn clocks, the finishing order and the prizes, reacts to players who leave, and offers the
/// screen's side controls.
/// </summary>
public sealed partial class GameGUIController : Behaviour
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
    /// <summary>
    /// Set by waitForPlayersToStart; until then setPlayerDisconnected moves the turn on without
    /// starting it.
    /// </summary>
    public bool AllPlayersReady;
    /// <summary>
    /// The arrays of pawns, dice and home locks are indexed by screen position, unlike
    /// playerObjects, which is indexed by seat; AssignPositions hands their entries to the seats.
    /// </summary>
    public LudoPawnController[][] PlayersPawns = [];
    public GameDiceController[] PlayersDices = [];
    public GameObject[] HomeLockObjects = [];
    public GameObject? ludoBoard;
    public Image[] diceBackgrounds = [];
    public Image[] seatShapeBadges = [];
    public Image[][] playersPawnsColors = [];
    public Image[][] playersPawnsMultiple = [];
    public GameFinishWindowController? GameFinishWindow;
    public GameObject? PlayerInfoWindow;
    public Menu.PlayerInfoController? playerInfo;
    public Text? shareToast;
    public GameObject? addedFriendWindow;

    /// <summary>The friend-request dialog (an opponent's request, shown to the player asked).</summary>
    public Account.PhotonChatListener2? friendRequestDialog;

    /// <summary>Which opponents are friends already.</summary>
    public Account.CheckIfPlayerIsFriend? friendCheck;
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
    public List<PlayerObject> playerObjects = [];
    public int myIndex;
    public string myId = LocalStandInId;
    /// <summary>
    /// Starts as the number of seats and falls as players leave; below 2 SendFinishTurn passes no
    /// turn.
    /// </summary>
    public int ActivePlayersInRoom;
    public string[] emojiSprites = [];
    public string? CurrentPlayerID;
    public List<PlayerObject> playersFinished = [];
    public bool iFinished;
    public bool FinishWindowActive;
    public int firstPlacePrize;
    public int secondPlacePrize;
    /// <summary>
    /// Ready players needed before the first turn; Start sets it and setPlayerDisconnected lowers
    /// it.
    /// </summary>
    public int requiredToStart;

    /// <summary>Buttons offered only against bots on this device: play the own seat, speed the match up.</summary>
    public GameObject? AutoButton;
    public GameObject? SpeedButton;
    public Text? SpeedLabel;

    /// <summary>The board turn this client drew, 0 to 3.</summary>
    public int boardTurn;

    /// <summary>The match's rules of play, which this screen and its dice, pawns and clocks follow.</summary>
    public TurnMachine Turns { get; } = new();

    /// <summary>The seat whose turn it is; held by <see cref="Turns"/>.</summary>
    public int currentPlayerIndex
    {
        get => Turns.CurrentSeat;
        set => Turns.CurrentSeat = value;
    }

    /// <summary>
    /// The service that Awake subscribed to, kept so that OnDestroy unsubscribes from the same
    /// object even if GameManager holds another by then.
    /// </summary>
    private IRoomService? subscribed;
    private int coinsBefore;
    private bool recordWritten;
    /// <summary>
    /// Places 1 and 2 earn a prize in WriteRecord; 0 means that no place is known yet.
    /// </summary>
    private int myPlace;

    protected override void Awake()
    {
        Turns.ClockChanged += OnClockChanged;
        Turns.TurnTimedOut += OnSeatTimedOut;
        subscribed = GameManager.Instance.roomService;
        if (subscribed is not null)
        {
            subscribed.EventReceived += OnEvent;
            subscribed.PlayerLeft += OnPhotonPlayerDisconnected;
            subscribed.PlayerHeld += OnPlayerHeld;
            subscribed.PlayerBack += OnPlayerBack;
            if (subscribed is Online.GuardedRoomService guarded)
            {
                guarded.CaughtUp += OnCaughtUp;
            }
        }
    }

    protected override void OnDestroy()
    {
        // Time.timeScale is global, so a match left at x8 would otherwise hand its speed to the
        // next scene.
        Time.timeScale = 1f;
        EndPlayback();
        // The checks of received events read the seats through the game state: a match that is gone
        // has none, so that nothing is let through for it.
        if (ReferenceEquals(GameManager.Instance.playerObjects, playerObjects))
        {
            GameManager.Instance.playerObjects = null;
        }
        if (subscribed is not null)
        {
            subscribed.EventReceived -= OnEvent;
            subscribed.PlayerLeft -= OnPhotonPlayerDisconnected;
            subscribed.PlayerHeld -= OnPlayerHeld;
            subscribed.PlayerBack -= OnPlayerBack;
            if (subscribed is Online.GuardedRoomService guarded)
            {
                guarded.CaughtUp -= OnCaughtUp;
            }
            subscribed = null;
        }
    }

    protected override void Start()
    {
        var manager = GameManager.Instance;
        requiredToStart = manager.type == MyGameType.Private ? 2 : manager.requiredPlayers;
        if (manager.roomOwner)
        {
            MatchEvents.Raise(EnumPhoton.MatchSceneStartedByOwner);
        }
        MatchEvents.Raise(EnumPhoton.ReadyToPlay, 0);
        TurnBoard(manager.replay?.Replay.BoardTurn ?? GameRandom.Range(0, 4));

        // With a stake of 100 and a balance of 900 now, the balance before the match was 1000.
        // Charging here again would take the stake twice.
        if (manager.rejoinedMatch)
        {
            // Taken when the match began, before the program was started again.
            coinsBefore = Account.MyPlayerData.GetCoins() + manager.payoutCoins;
        }
        else
        {
            ChargeStake(manager.payoutCoins);
        }
        if (!manager.offlineMode && manager.roomService?.CurrentRoom is { } room)
        {
            Online.PlayFabManager.RememberMatch(manager, room.Name);
        }

        currentPlayerIndex = 0;
        emojiSprites = StaticGameVariablesController.EmojiHandles();
        var seats = SeatPlayers(manager);

        // Wraps firstPlayerInGame into the seats, negative values too: with four seats 6 gives 2,
        // and -1 gives -1 + 4 = 3. The test for 0 seats avoids a division by zero.
        Turns.Begin(seats, seats == 0 ? 0 : ((manager.firstPlayerInGame % seats) + seats) % seats);
        // Attached before waitForPlayersToStart begins the first turn, so that the recorder or the
        // playback has Turns from the start.
        BeginKeeping();
        manager.currentPlayer = playerObjects[currentPlayerIndex];
        // The same list, not a copy: OnDestroy recognises it by reference before clearing it.
        manager.playerObjects = playerObjects;

        (firstPlacePrize, secondPlacePrize) = Prizes.For(ActivePlayersInRoom, manager.payoutCoins);
        // The prizes were worked out from the full number of seats, before LeaveSeatsNotInRoom can
        // lower ActivePlayersInRoom, so absent players still count towards them.
        ShowPrizes();

        // In these modes the home stretches start locked; OpenHomeStretchesWhenStuck can open them
        // later for all seats.
        var homeLocked = manager.mode is MyGameMode.Master or MyGameMode.Quick;
        manager.needToKillOpponentToEnterHome = homeLocked;
        foreach (var seat in playerObjects)
        {
            seat.homeLockObjects?.SetActive(homeLocked);
            // Bots are counted as ready here, since waitForPlayersToStart compares the total with
            // requiredToStart and would otherwise wait for them.
            if (seat.isBot)
            {
                manager.readyPlayersCount++;
            }
        }

        // Described before LeaveSeatsNotInRoom, which can pass the turn on from an empty seat, so
        // the observer gets the first seat as Turns.Begin was given it.
        manager.matchObserver?.MatchStarted(DescribeStart());

        LeaveSeatsNotInRoom(manager, seats);
        AutoButton?.SetActive(manager.offlineMode && !Replaying);
        SpeedButton?.SetActive(manager.offlineMode && !Replaying);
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
        // Doubles from 1 to 2, 4 and 8, then returns to 1.
        Time.timeScale = Time.timeScale >= 8f ? 1f : Time.timeScale * 2f;
        if (SpeedLabel is not null)
        {
            SpeedLabel.text = "x" + ((int)Time.timeScale).ToString(CultureInfo.InvariantCulture);
        }
    }

    public IEnumerator waitForPlayersToStart()
    {
        var manager = GameManager.Instance;
        while (true)
        {
            Log.Info("Waiting for players " + manager.readyPlayersCount.ToString(CultureInfo.InvariantCulture) + " - " + requiredToStart.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(0.1f);
            // Both numbers can change between checks, as seats become ready and departures lower
            // requiredToStart. They are read afresh each time and compared with >=, because the
            // count may pass the target.
            if (manager.readyPlayersCount >= requiredToStart)
            {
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
    /// A seat without a frame counts as playing; an inactive frame, as setPlayerDisconnected leaves
    /// behind, takes the seat out of the turn order.
    /// </summary>
    private bool IsPlaying(int seat) => playerObjects[seat].AvatarObject is { Active: true } || playerObjects[seat].AvatarObject is null;

    private MatchStart DescribeStart()
    {
        var paths = new List<IReadOnlyList<int>>(playerObjects.Count);
        foreach (var seat in playerObjects)
        {
            // The first pawn's path stands for the whole seat. A seat without pawns adds an empty
            // path, which keeps the list in step with the ids and bot flags.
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
}
