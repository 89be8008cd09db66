using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Scenes;
using Dicewyn.Net.Backend;
using Dicewyn.Net.Chat;
using Dicewyn.Net.Realtime;
using Dicewyn.Net.Social;

namespace Dicewyn.Sim.Online;

/// <summary>
/// One headless client of the game against a real server: its own world, profile and game state in
/// this process. The simulator and the end-to-end tests read its state and act as its player
/// through these members; every one of them runs inside the client's world.
/// </summary>
public sealed class OnlineClient
{
    private readonly HeadlessHost host;
    private readonly CountingRoomService room;
    private readonly GuardedRoomService guarded;
    private readonly BoardHashObserver hashes;
    private readonly FileStream? logStream;
    private static int sources;
    private readonly List<string> errors = [];
    private const double ThinkSeconds = 0.5;
    private Random? autoChoices;
    private AutoPlayer? autoPlayer;
    private bool autoAhead;
    private int autoSeed;
    private double autoLookedAt;
    private int droppedBefore;

    private OnlineClient(string name, Uri server, string dataFolder, int seed, string? logFile, Uri? roomServer,
        bool socialNetwork = false, Dicewyn.Engine.Device.IWebPictureLoader? pictures = null)
    {
        Name = name;
        var folder = Path.Combine(dataFolder, name);
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(
            new WorldOptions { Name = name, DataFolder = folder, RandomSeed = seed, Services = new HostServices { WebPictures = pictures } },
            new HeadlessOptions { ThrowOnError = false, MaxFrameTime = ClientGroup.MaxStep });
        World.UnhandledException += (e, text) => errors.Add(text + ": " + e.Message);
        using (World.Enter())
        {
            room = new CountingRoomService(new RoomClient(roomServer ?? server, World.MainThreadQueue));
            guarded = new GuardedRoomService(room, new PeerEventGuard(new LiveMatchSeats(room), Log.Info));
            var gm = GameManager.Instance;
            // Each client signs in from a loopback address of its own, as players on their own machines
            // do: the server's per-address limits then see many players, not one flooding address.
            gm.backendService = new BackendClient(new BackendClientOptions(server), World.MainThreadQueue,
                Dicewyn.Launch.LoopbackSource.Handler(NextSourceAddress(), maxConnections: 4));
            gm.roomService = guarded;
            gm.reachability = () => true;
            OnlineServices.Current.Chat = new ChatClient(server, World.MainThreadQueue);
            if (socialNetwork)
            {
                OnlineServices.Current.Social = new SocialNetworkClient(server, World.MainThreadQueue);
            }
            OnlineServices.Current.Credentials = new MemoryCredentialStore();
            IMatchObserver? log = null;
            if (logFile is not null)
            {
                logStream = new FileStream(logFile, FileMode.Create, FileAccess.Write, FileShare.Read);
                log = new Offline.MatchLog(logStream, seed);
            }
            hashes = new BoardHashObserver(log);
            gm.matchObserver = hashes;
            host.AddScene(GameScenes.LoginSplash, LoginCanvasBuilder.Build);
            host.AddScene(GameScenes.MenuScene, MenuSceneBuilder.Build);
            host.AddScene(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
            host.Start(GameScenes.LoginSplash);
        }
    }

    /// <summary>The client's name, which is also its profile.</summary>
    public string Name { get; }

    /// <summary>The client's engine world.</summary>
    public World World => host.World;

    /// <summary>The client on its headless host, for clicks and finding objects.</summary>
    public HeadlessClient Client => host.Client;

    /// <summary>The client's game state.</summary>
    public GameManager Manager => World.GetSingleton<GameManager>();

    /// <summary>What went wrong in the client's code, in order.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>Board hashes after each applied move, capture and turn change of the current match.</summary>
    public IReadOnlyList<ulong> Hashes => hashes.Hashes;

    /// <summary>Whether the current match showed its finish.</summary>
    public bool MatchEnded => hashes.End is not null;

    /// <summary>Seat identifiers of the current match, in seat order.</summary>
    public IReadOnlyList<string> SeatIds => hashes.SeatIds;

    /// <summary>Which seats of the current match are bots, in seat order.</summary>
    public IReadOnlyList<bool> SeatBots => hashes.SeatBots;

    /// <summary>Seats in finishing order, then those still in play, once the match ended; else empty.</summary>
    public IReadOnlyList<int> FinishOrder => hashes.End?.Order ?? [];

    /// <summary>The prizes of first and second place, once the match ended.</summary>
    public (int First, int Second) Prizes => hashes.End is { } end ? (end.FirstPrize, end.SecondPrize) : (0, 0);

    /// <summary>How the coins moved over the match (stake and prize), once it ended.</summary>
    public int CoinChange => hashes.End is { } end ? end.CoinsAfter - end.CoinsBefore : 0;

    /// <summary>Whether the own seat holds the turn.</summary>
    public bool MyTurn => Read(() => Scene == GameSceneBuilder.SceneName && Manager.isMyTurn);

    /// <summary>
    /// When set, this client sees every event of the others a frame late, as over a slow link, while
    /// its own copies of their moves run on.
    /// </summary>
    public bool Lagged
    {
        get => room.Lagged;
        set => Do(() =>
        {
            room.Lagged = value;
            room.ReleaseHeld(World.MainThreadQueue.Post);
        });
    }

    /// <summary>Received events the checks refused since the last <see cref="ResetErrors"/>.</summary>
    public int DroppedEvents => guarded.Guard.Dropped - droppedBefore;

    /// <summary>The drawn dice this client saw in its room, with the room's dice properties as they stand.</summary>
    public DiceLog Dice => Read(guarded.Dice.Snapshot);

    /// <summary>The active scene's name.</summary>
    public string Scene => World.ActiveScene.name ?? string.Empty;

    /// <summary>The room connection's stage.</summary>
    public RoomConnectionState RoomState => room.State;

    /// <summary>Whether the client is in a room.</summary>
    public bool InRoom => room.InRoom;

    /// <summary>The room the client is in, or null.</summary>
    public RoomInfo? Room => room.CurrentRoom;

    /// <summary>The backend identifier of the signed-in player, or empty.</summary>
    public string PlayFabId => Read(() => Manager.playfabManager?.PlayFabId ?? string.Empty);

    /// <summary>The display name.</summary>
    public string DisplayName => Manager.nameMy ?? string.Empty;

    /// <summary>The coin balance on the device.</summary>
    public int Coins => Read(() => PlayerPrefs.GetInt("Coins", 0));

    /// <summary>Identifiers of the opponents' slots (null where empty).</summary>
    public IReadOnlyList<string?> Opponents => Manager.opponentsIDs;

    /// <summary>Names of the opponents' slots (null where empty).</summary>
    public IReadOnlyList<string?> OpponentNames => Manager.opponentsNames;

    /// <summary>Requests and room operations still unanswered (every service client marks its own).</summary>
    public int Pending => room.Awaiting + World.MainThreadQueue.OutstandingWork;

    /// <summary>Deliveries the events and room moves of this client should cause at the others.</summary>
    public long ExpectedDeliveries => room.ExpectedDeliveries;

    /// <summary>Events this client has raised to its rooms.</summary>
    public long RaisedEvents => room.Raised;

    /// <summary>Messages this client has sent to the room service.</summary>
    public long Sent => room.Sent;

    /// <summary>Events and notices of other players received.</summary>
    public long Received => room.Received;

    /// <summary>Players this client saw leave or drop, itself included.</summary>
    public long Departures => room.Departures;

    /// <summary>Expected and received deliveries and departures by room.</summary>
    internal IReadOnlyDictionary<string, RoomDeliveries> DeliveriesByRoom => room.ByRoom;

    /// <summary>Starts a client against <paramref name="server"/> with its own profile under <paramref name="dataFolder"/>.</summary>
    /// <param name="roomServer">Where the room connection goes, when not to <paramref name="server"/> (a link a test can cut).</param>
    public static OnlineClient Open(string name, Uri server, string dataFolder, int seed, string? logFile = null, Uri? roomServer = null) =>
        new(name, server, dataFolder, seed, logFile, roomServer);

    /// <summary>
    /// Starts a client that also offers the sign-in with the server's local social network, downloading
    /// pictures through <paramref name="pictures"/> (none when null).
    /// </summary>
    public static OnlineClient OpenWithSocialNetwork(string name, Uri server, string dataFolder, int seed,
        Dicewyn.Engine.Device.IWebPictureLoader? pictures) =>
        new(name, server, dataFolder, seed, null, null, socialNetwork: true, pictures);

    /// <summary>Reads something inside the client's world.</summary>
    public T Read<T>(Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        using (World.Enter())
        {
            return read();
        }
    }

    /// <summary>Does something inside the client's world.</summary>
    public void Do(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (World.Enter())
        {
            action();
        }
    }

    /// <summary>A preference as text (a number preference in digits; "0" when unset).</summary>
    public string Pref(string key) => Read(() => PlayerPrefs.GetString(key, PlayerPrefs.GetInt(key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Whether the object at that path exists and is active.</summary>
    public bool IsActive(string path) => Read(() => Client.Find(path) is not null);

    /// <summary>The text of the object at that path, or empty.</summary>
    public string TextOf(string path) => Read(() => Client.Find(path)?.GetComponent<Text>()?.text ?? string.Empty);

    /// <summary>The text of the input field at that path, or empty.</summary>
    public string InputOf(string path) => Read(() => Client.Find(path)?.GetComponent<InputField>()?.text ?? string.Empty);

    /// <summary>Whether the protected store holds that secret.</summary>
    public bool HasSecret(string key) => Read(() => OnlineServices.Current.Credentials.TryRead(key, out _));

    /// <summary>Whether a log line so far contains the text.</summary>
    public bool LogContains(string text) => World.Logger.Contains(text);

    /// <summary>The most recent log lines, oldest first.</summary>
    public IEnumerable<string> RecentLog(int count = int.MaxValue) => World.Logger.RecentLines().TakeLast(count).Select(l => l.Text);

    /// <summary>The place (0 first) the seat with that identifier finished in the current match, or -1.</summary>
    public int FinishPlace(string id)
    {
        if (hashes.End is not { } end)
        {
            return -1;
        }
        for (var i = 0; i < end.Order.Count; i++)
        {
            var seat = end.Order[i];
            if (seat >= 0 && seat < hashes.SeatIds.Count && string.Equals(hashes.SeatIds[seat], id, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Virtual seconds until this client's next timed work.</summary>
    public double NextDue() => Read(World.SecondsUntilNextDue);

    /// <summary>Runs the client for <paramref name="seconds"/> of virtual time (0: one frame that takes no time).</summary>
    public void Advance(double seconds)
    {
        try
        {
            if (seconds <= 0)
            {
                World.Tick(0.0);
            }
            else
            {
                // Held events go into the next frame, which runs its queue before its tweens.
                room.ReleaseHeld(World.MainThreadQueue.Post);
                host.RunFor(seconds);
            }
            if (autoChoices is not null)
            {
                Do(AutoPlayStep);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or ArgumentException or NullReferenceException)
        {
            errors.Add(e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Clicks the object at that path as the player would.</summary>
    public bool Click(string path) => Guarded("click", () => Client.Click(path));

    /// <summary>Types into the input field at that path.</summary>
    public bool Type(string path, string text) => Guarded("type", () => Client.Type(path, text));

    /// <summary>Presses the guest button of the login screen.</summary>
    public bool GuestLogin() => Click("LoginCanvas/GuestButton");

    /// <summary>Looks for a public match of that rule set, size and stake, topping the coins up to cover it.</summary>
    public void Search(MyGameMode mode, int seats, int stake) => Do(() =>
    {
        var gm = GameManager.Instance;
        gm.mode = mode;
        gm.type = seats == 4 ? MyGameType.FourPlayer : MyGameType.TwoPlayer;
        gm.payoutCoins = stake;
        if (PlayerPrefs.GetInt("Coins", 0) < gm.payoutCoins)
        {
            PlayerPrefs.SetInt("Coins", gm.payoutCoins * 4);
        }
        gm.facebookManager?.startRandomGame();
    });

    /// <summary>
    /// Whether the own seat plays itself: half a second after the roll button or pawns light up
    /// it presses the button or one lit pawn at random. It presses between frames, so it never
    /// moves this client's clock ahead of the others.
    /// </summary>
    public bool AutoPlay
    {
        get => autoChoices is not null;
        set
        {
            autoChoices = value ? new Random(autoSeed++) : null;
            autoAhead = false;
            autoPlayer = null;
        }
    }

    /// <summary>The own seat plays itself, always moving its foremost lit pawn (a race to get one pawn home).</summary>
    public void AutoPlayAhead()
    {
        AutoPlay = true;
        autoAhead = true;
    }

    /// <summary>Leaves as the player would: from the match through its leave button, else out of the room.</summary>
    public void LeaveMatch()
    {
        hashes.Reset();
        Do(() =>
        {
            if (EngineObject.FindObjectOfType<GameGUIController>() is { } match)
            {
                match.LeaveGame(true);
                return;
            }
            GameManager.Instance.playfabManager?.LeaveRoom();
            GameManager.Instance.controlAvatars?.matchPlayersCanvas?.SetActive(false);
        });
    }

    /// <summary>Leaves the room through the room service alone.</summary>
    public void LeaveRoom() => Do(room.LeaveRoom);

    /// <summary>Sets and saves a number preference.</summary>
    public void SetPref(string key, int value) => Do(() =>
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    });

    /// <summary>Sets and saves a text preference.</summary>
    public void SetPref(string key, string value) => Do(() =>
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    });

    /// <summary>Forgets the errors, refused events and recent log lines so far.</summary>
    public void ResetErrors()
    {
        errors.Clear();
        droppedBefore = guarded.Guard.Dropped;
        World.Logger.ClearRecent();
    }

    /// <summary>Disconnects and shuts the world down as the program does at exit (the preferences are written).</summary>
    public void Quit() => Guarded("quit", () =>
    {
        Do(() =>
        {
            GameManager.Instance.roomService?.Disconnect();
            OnlineServices.Current.Chat?.Disconnect();
        });
        logStream?.Dispose();
        World.Shutdown();
    });

    // Each match scene has its own buttons: the player follows the scene that is shown.
    private void AutoPlayStep()
    {
        var elapsed = Time.timeAsDouble - autoLookedAt;
        autoLookedAt = Time.timeAsDouble;
        if (autoPlayer is { Dice.isActiveAndEnabled: true })
        {
            autoPlayer.Update(elapsed);
            return;
        }
        var screen = World.ActiveScene.name == GameSceneBuilder.SceneName ? EngineObject.FindObjectOfType<GameGUIController>() : null;
        if (screen is null || screen.PlayersDices.Length == 0)
        {
            autoPlayer = null;
            return;
        }
        var choices = autoChoices!;
        var pawns = screen.PlayersPawns[0];
        autoPlayer = AutoPlayer.ForLocalSeat(screen,
            lit => autoAhead ? Enumerable.Range(0, lit.Count).MaxBy(i => pawns[lit[i]].currentPosition) : choices.Next(lit.Count), ThinkSeconds);
    }

    // 127.0.0.10 to 127.0.0.249, in turn.
    private static byte NextSourceAddress() => (byte)(10 + (Interlocked.Increment(ref sources) % 240));

    private bool Guarded(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (InvalidOperationException e)
        {
            errors.Add(what + ": " + e.Message);
            return false;
        }
    }
}
