using Dicewyn.Engine;
using Dicewyn.Game.Account;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core;

/// <summary>
/// The shared state of one game: the match configuration chosen in the menus, the seats and turn
/// state of the running match, the local identity and the references to long-lived screens. Each
/// engine world has its own, so that many clients run side by side in one process.
/// </summary>
public sealed class GameManager
{
    /// <summary>Made by the world on first use; reach it through <see cref="Instance"/>.</summary>
    public GameManager()
    {
        opponentsNames = NewSlots<string>();
        opponentsIDs = NewSlots<string>();
        opponentsAvatars = NewSlots<string>();
    }

    /// <summary>The state of the world current on this thread, created on first use.</summary>
    public static GameManager Instance => Slot.Value;

    private static readonly WorldSingleton<GameManager> Slot = new();

    // Match configuration.
    public MyGameMode mode = MyGameMode.Classic;
    public MyGameType type = MyGameType.TwoPlayer;
    public int requiredPlayers = 4;
    public int payoutCoins = 15000000;
    public bool offlineMode;
    public bool roomOwner;
    public bool JoinedByID;
    public string? privateRoomID;
    public int tableNumber;
    public bool needToKillOpponentToEnterHome;
    public string? GameScene;
    public bool gameSceneStarted;

    /// <summary>The match scene is for a match this player went back to after starting the program again.</summary>
    public bool rejoinedMatch;

    /// <summary>The scene that leaving the match returns to.</summary>
    public string returnScene = "MenuScene";

    /// <summary>The match scene shows a friend's match to a spectator: no seat, nothing sent, nothing paid.</summary>
    public bool watching;

    /// <summary>The seats of the watched match in seat order, as the spectator's board shows them.</summary>
    public List<Replays.ReplaySeat> watchedSeats = [];

    /// <summary>The friend whose match is watched; the board is shown from that friend's corner.</summary>
    public string? watchedPlayer;

    /// <summary>The menu opens on the friends screen (back from watching a friend).</summary>
    public bool openFriendsOnMenu;

    // Seats and opponents.
    public List<string?> opponentsNames;
    public List<string?> opponentsIDs;

    /// <summary>Opponents' avatar pictures as sprite handles.</summary>
    public List<string?> opponentsAvatars;
    public int currentPlayersCount;
    public int readyPlayersCount = 1;
    public int firstPlayerInGame;
    public List<PlayerObject>? playerObjects;
    public PlayerObject? currentPlayer;
    public int myPlayerIndex;
    public List<int> botDiceValues = [];
    public List<float> botDelays = [];

    // Turn state.
    public bool isMyTurn;
    public bool diceShot;
    public bool stopTimer;
    public IMiniGame? miniGame;
    public float playerTime = 20f;
    public bool opponentDisconnected;

    // Local identity.
    public string? nameMy;
    public string? avatarMy;
    public string? avatarMyUrl;
    public string? facebookIDMy;
    public string? facebookAvatar;
    public MyPlayerData myPlayerData = new();
    public bool logged;
    public bool LinkFbAccount;
    public string challengedFriendID = string.Empty;
    public string invitationID = string.Empty;
    public bool inviteFriendActivated;
    public List<string> friendsIDForStatus = [];
    public List<string[]> friendsStatuses = [];

    /// <summary>The players this player has blocked, as the backend last told.</summary>
    public HashSet<string> blockedIDs = new(StringComparer.Ordinal);
    public string? avatarOpponent;

    /// <summary>The local backend identifier; a stand-in on a device that has not signed in.</summary>
    public string? PlayFabId;

    // Services, set by the program at start-up; null where the service is absent (offline).
    public IBackendService? backendService;
    public IRoomService? roomService;

    /// <summary>Whether the configured server answers; unknown counts as unreachable.</summary>
    public Func<bool>? reachability;

    /// <summary>Hooks that watch the match as it happens (the simulator's log); none in a normal run.</summary>
    public IMatchObserver? matchObserver;

    /// <summary>Finished matches are kept for replays; a run that never plays them back (the simulator) turns it off.</summary>
    public bool keepReplays = true;

    /// <summary>The kept match the match screen plays back, or null for a match being played.</summary>
    public Replays.ReplayPlayback? replay;

    // Long-lived online objects and the screens they reach; callers check a screen still exists before use.
    public Online.PlayFabManager? playfabManager;
    public Account.FacebookManager? facebookManager;
    public Online.ConnectionLostController? connectionLost;
    public Dicewyn.Engine.GameObject? reconnectingWindow;
    public Online.ControlAvatars? controlAvatars;
    public Online.SetMyData? setMyData;
    public Dicewyn.Engine.GameObject? backButtonMatchPlayers;
    public IChatService? chatClient;
    public Account.FacebookFriendsMenu? facebookFriendsMenu;

    /// <summary>The dialog an incoming invitation or friend request is shown in; each dialog registers itself when it starts.</summary>
    public Dicewyn.Engine.GameObject? invitationDialog;
    public Dicewyn.Engine.GameObject? smallMenu, friendButtonMenu;

    // The menu's objects, published by the menu each time it starts.
    public Menu.InitMenuScript? initMenuScript;
    public Ads.AdsController? adsController;
    public Dicewyn.Engine.GameObject? dialog, FacebookLinkButton, tablesCanvas, matchPlayerObject, MatchPlayersCanvas;
    public Dicewyn.Engine.UI.Image? avatarMenu;
    public Dicewyn.Engine.UI.Text? nameMenu, coinsTextMenu, coinsTextShop;

    public bool IsReachable() => reachability?.Invoke() ?? false;

    /// <summary>Back to the state of no running match; configuration, identity and references stay.</summary>
    public void resetAllData()
    {
        gameSceneStarted = false;
        rejoinedMatch = false;
        watching = false;
        watchedSeats = [];
        watchedPlayer = null;
        readyPlayersCount = 1;
        opponentsIDs = NewSlots<string>();
        opponentsAvatars = NewSlots<string>();
        opponentsNames = NewSlots<string>();
        stopTimer = false;
        currentPlayersCount = 0;
        opponentDisconnected = false;
        offlineMode = false;
    }

    public void resetTurnVariables() => stopTimer = false;

    private static List<T?> NewSlots<T>()
        where T : class => [null, null, null];
}
