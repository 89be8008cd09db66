/*
 * Runs one game client without a screen and lets a caller steer it through plain strings and
 * numbers. Open builds the world, its services and the observer chain and has to come first; after
 * that the caller alternates Advance, which moves virtual time and lets the auto-player act, with
 * Act and Query. Game state is reached only while the client's world is entered. Failures during
 * play are mostly collected in a list that Query reports, so one client's error need not stop the
 * run, while an unknown query or action throws.
 */
using System.Globalization;
using System.Text;
using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Scenes;
using Dicewyn.Net.Backend;
using Dicewyn.Net.Chat;
using Dicewyn.Net.Realtime;

namespace Dicewyn.Sim.Online;

/// <summary>
/// One headless client of the game against a real server, run inside its own load context and
/// reached through <see cref="IsolatedClient"/>. Its methods take and return only framework types.
/// </summary>
public sealed class ClientDriver
{
    private HeadlessHost? host;
    private CountingBackendService? backend;
    private CountingRoomService? room;
    private BoardHashObserver? hashes;
    private OnlineAutoPlayer? autoPlayer;
    /// <summary>
    /// Goes up each time auto-play is switched on, so successive auto-players of this client get
    /// seeds 0, 1, 2 and so on; switching it off uses none up.
    /// </summary>
    private int autoSeed;
    private FileStream? logStream;
    private readonly StringBuilder hashText = new();
    /// <summary>
    /// How many entries of the observer's hash list are already in hashText; HashText continues
    /// from here, so it must go back to zero whenever that text is cleared.
    /// </summary>
    private int hashesWritten;
    private string hashCache = "";
    /// <summary>
    /// Filled from three places: the world's unhandled exceptions, Advance and Act. It grows until
    /// "reset-errors" empties it.
    /// </summary>
    private readonly List<string> errors = [];

    /// <summary>Starts the game's world against <paramref name="serverUrl"/> with its own profile.</summary>
    public void Open(string serverUrl, string dataFolder, string profile, int seed, string logFile)
    {
        var server = new Uri(serverUrl);
        var folder = Path.Combine(dataFolder, profile);
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(
            new WorldOptions { Name = profile, DataFolder = folder, RandomSeed = seed },
            new HeadlessOptions { ThrowOnError = false, MaxFrameTime = ClientGroup.MaxStep });
        var world = host.World;
        world.UnhandledException += (e, text) => errors.Add(text + ": " + e.Message);
        using (world.Enter())
        {
            // Both clients are given the world's main thread queue, the same queue whose
            // outstanding work Pending adds to the unanswered calls.
            backend = new CountingBackendService(new BackendClient(new BackendClientOptions(server), world.MainThreadQueue.Post));
            room = new CountingRoomService(new RoomClient(server, world.MainThreadQueue));
            var gm = GameManager.Instance;
            gm.backendService = backend;
            // The game talks to the guard, which wraps the counting service. The driver keeps its
            // own reference to the counting one, because the counters, the lag switch and the held
            // events are there.
            gm.roomService = new GuardedRoomService(room, new PeerEventGuard(new LiveMatchSeats(room), Log.Info));
            gm.reachability = () => true;
            OnlineServices.Current.Chat = new ChatClient(server);
            OnlineServices.Current.Credentials = new MemoryCredentialStore();
            IMatchObserver? log = null;
            // An empty path means no match log. The hash observer accepts null as its next
            // observer, so the chain below works either way.
            if (logFile.Length > 0)
            {
                logStream = new FileStream(logFile, FileMode.Create, FileAccess.Write, FileShare.Read);
                log = new Offline.MatchLog(logStream, seed);
            }
            // Calls run from the game to the hash observer and on to the log, so both see the same
            // events in the same order.
            hashes = new BoardHashObserver(log);
            gm.matchObserver = hashes;
            host.AddScene("LoginSplash", LoginCanvasBuilder.Build);
            host.AddScene("MenuScene", MenuSceneBuilder.Build);
            host.AddScene("GameScene", GameSceneBuilder.Build);
            host.Start("LoginSplash");
        }
    }

    /// <summary>Virtual seconds until this client's next timed work.</summary>
    public double NextDue()
    {
        var world = Host.World;
        using (world.Enter())
        {
            return world.SecondsUntilNextDue();
        }
    }

    /// <summary>Runs the client for <paramref name="seconds"/> of virtual time (0: one frame that takes no time).</summary>
    public void Advance(double seconds)
    {
        var world = Host.World;
        try
        {
            // A step of zero or less runs a single frame with no time passing and leaves held
            // events where they are; only a step that takes time releases them.
            if (seconds <= 0)
            {
                using (world.Enter())
                {
                    world.Tick(0.0);
                }
            }
            else
            {
                // Held events go into the next frame, which runs its queue before its tweens.
                room?.ReleaseHeld(world.MainThreadQueue.Post);
                Host.RunFor(seconds);
            }
            using (world.Enter())
            {
                // Runs after the frame, so the auto-player decides on the state that the step has
                // just produced.
                autoPlayer?.Act();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or ArgumentException or NullReferenceException)
        {
            // These kinds of failure are noted and the client can be advanced again; other
            // exceptions go on to the caller.
            errors.Add(e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Requests and room operations still unanswered.</summary>
    public int Pending() => (backend?.Awaiting ?? 0) + (room?.Awaiting ?? 0) + Host.World.MainThreadQueue.OutstandingWork;

    /// <summary>Deliveries the events and room moves of this client should cause at the others.</summary>
    public long ExpectedDeliveries() => room?.ExpectedDeliveries ?? 0;

    /// <summary>Messages this client has sent to the room service.</summary>
    public long Sent() => room?.Sent ?? 0;

    /// <summary>Events and notices of other players received.</summary>
    public long Received() => room?.Received ?? 0;

    /// <summary>
    /// Reads state: "scene", "in-room", "room", "room-players", "playfab-id", "coins", "pref:KEY",
    /// "record:KEY", "name", "hashes", "match-ended", "errors", "last-error", "opponents", "log:TEXT".
    /// </summary>
    public string Query(string what)
    {
        var world = Host.World;
        using (world.Enter())
        {
            var gm = GameManager.Instance;
            // Exact names are matched first, then prefixes whose remainder is the key, path or
            // text to look for. Absent data gives an empty string, "0", "false" or "-1" depending
            // on the query, while an unknown name throws, so a misspelling cannot pass for an
            // empty answer. "pref:" reads the key as a string and falls back to its integer value,
            // or "0" when neither is set. "coin-change" is after minus before: 1000 coins that
            // became 1500 give "500".
            return what switch
            {
                "scene" => world.ActiveScene.name ?? "",
                "in-room" => (room?.InRoom ?? false) ? "true" : "false",
                "room" => room?.CurrentRoom?.Name ?? "",
                "room-open" => room?.CurrentRoom is { } open ? (open.IsOpen ? "true" : "false") : "",
                "room-players" => (room?.CurrentRoom?.PlayerCount ?? 0).ToString(CultureInfo.InvariantCulture),
                "playfab-id" => gm.playfabManager?.PlayFabId ?? "",
                "coins" => PlayerPrefs.GetInt("Coins", 0).ToString(CultureInfo.InvariantCulture),
                "name" => gm.nameMy ?? "",
                "hashes" => HashText(),
                "match-ended" => hashes?.End is not null ? "true" : "false",
                "errors" => errors.Count.ToString(CultureInfo.InvariantCulture),
                "last-error" => errors.Count > 0 ? errors[^1] : "",
                "opponents" => string.Join(",", gm.opponentsIDs.Select(id => id ?? "-")),
                "log-dump" => string.Join("\n", world.Logger.RecentLines().Select(l => l.Text)),
                "log-recent" => string.Join(" | ", world.Logger.RecentLines().TakeLast(25).Select(l => l.Text)),
                "opponent-names" => string.Join(",", gm.opponentsNames.Select(n => n ?? "-")),
                "seats" => string.Join(",", hashes?.SeatIds ?? []),
                "bots" => string.Join(",", hashes?.SeatBots.Select(b => b ? "1" : "0") ?? []),
                "my-turn" => world.ActiveScene.name == "GameScene" && gm.isMyTurn ? "true" : "false",
                "finish-order" => hashes?.End is { } order ? string.Join(",", order.Order) : "",
                "prizes" => hashes?.End is { } prizes ? prizes.FirstPrize.ToString(CultureInfo.InvariantCulture) + "," + prizes.SecondPrize.ToString(CultureInfo.InvariantCulture) : "",
                "coin-change" => hashes?.End is { } change ? (change.CoinsAfter - change.CoinsBefore).ToString(CultureInfo.InvariantCulture) : "",
                _ when what.StartsWith("pref:", StringComparison.Ordinal) => PlayerPrefs.GetString(what[5..], PlayerPrefs.GetInt(what[5..], 0).ToString(CultureInfo.InvariantCulture)),
                _ when what.StartsWith("finish-place:", StringComparison.Ordinal) => FinishPlace(what["finish-place:".Length..]),
                _ when what.StartsWith("input:", StringComparison.Ordinal) => Host.Client.Find(what[6..])?.GetComponent<Dicewyn.Engine.UI.InputField>()?.text ?? "",
                _ when what.StartsWith("secret:", StringComparison.Ordinal) => OnlineServices.Current.Credentials.TryRead(what[7..], out _) ? "true" : "false",
                _ when what.StartsWith("log-count:", StringComparison.Ordinal) =>
                    world.Logger.RecentLines().Count(l => l.Text.Contains(what["log-count:".Length..], StringComparison.Ordinal)).ToString(CultureInfo.InvariantCulture),
                _ when what.StartsWith("log:", StringComparison.Ordinal) => world.Logger.Contains(what[4..]) ? "true" : "false",
                _ when what.StartsWith("active:", StringComparison.Ordinal) => Host.Client.Find(what[7..]) is not null ? "true" : "false",
                _ when what.StartsWith("text:", StringComparison.Ordinal) => Host.Client.Find(what[5..])?.GetComponent<Dicewyn.Engine.UI.Text>()?.text ?? "",
                _ => throw new ArgumentException("unknown query " + what),
            };
        }
    }

    /// <summary>
    /// Acts as the player: "guest-login", "search" (mode,seats,stake), "auto-play" (on|ahead|off),
    /// "leave-match", "lag" (on|off), "leave-room", "click" (path), "type" (path|text), "set-pref" (key|value),
    /// "reset-errors" (also forgets the recent log lines), "quit".
    /// </summary>
    public bool Act(string what, string argument)
    {
        var world = Host.World;
        try
        {
            // The result is false only for an InvalidOperationException, which is also added to
            // the errors. True says that the action was carried out here, not that a server has
            // answered it; Pending shows what is still open.
            switch (what)
            {
                case "click":
                    Host.Client.Click(argument);
                    return true;
                case "type":
                    // The first bar divides path from text, so the text may hold more of them:
                    // "A/B|x|y" types "x|y" into "A/B". The bar is required, as the slice throws
                    // without one and that exception is not turned into false.
                    var bar = argument.IndexOf('|', StringComparison.Ordinal);
                    Host.Client.Type(argument[..bar], argument[(bar + 1)..]);
                    return true;
            }
            using (world.Enter())
            {
                var gm = GameManager.Instance;
                switch (what)
                {
                    case "guest-login":
                        Host.Client.Click("LoginCanvas/GuestButton");
                        return true;
                    case "search":
                        // For example "Classic,4,500" asks for a four-player Classic game with a
                        // stake of 500. A seat count other than "4" means two players.
                        var parts = argument.Split(',');
                        gm.mode = Enum.Parse<MyGameMode>(parts[0]);
                        gm.type = parts[1] == "4" ? MyGameType.FourPlayer : MyGameType.TwoPlayer;
                        gm.payoutCoins = int.Parse(parts[2], CultureInfo.InvariantCulture);
                        // A profile too poor for the stake is raised to four times that stake:
                        // with 300 coins and a stake of 500 it gets 2000. One that can pay keeps
                        // its coins.
                        if (PlayerPrefs.GetInt("Coins", 0) < gm.payoutCoins)
                        {
                            PlayerPrefs.SetInt("Coins", gm.payoutCoins * 4);
                        }
                        gm.facebookManager?.startRandomGame();
                        return true;
                    case "auto-play":
                        // Switching on builds a new auto-player even if one is running; an
                        // argument other than "on" or "ahead" removes it.
                        autoPlayer = argument is "on" or "ahead" ? new OnlineAutoPlayer(Host.Client, autoSeed++, argument == "ahead") : null;
                        return true;
                    case "leave-match":
                        // The observer's list and the text built from it are cleared together. If
                        // the count stayed at 40 while the next match had 10 hashes, HashText
                        // would append nothing and return the old match's text. The observer keeps
                        // its seat identifiers and bot flags, so "seats" and "bots" still answer
                        // after this.
                        hashes?.Reset();
                        hashText.Clear();
                        hashesWritten = 0;
                        hashCache = "";
                        LeaveMatch();
                        return true;
                    case "lag":
                        if (room is not null)
                        {
                            // The flag is set before the release, and the release happens for both
                            // values, so switching lag on also lets go of events held until then.
                            room.Lagged = argument == "on";
                            room.ReleaseHeld(world.MainThreadQueue.Post);
                        }
                        return true;
                    case "leave-room":
                        room?.LeaveRoom();
                        return true;
                    case "set-pref":
                        var split = argument.IndexOf('|', StringComparison.Ordinal);
                        var (key, value) = (argument[..split], argument[(split + 1)..]);
                        // A value that reads as a whole number is stored as an integer, anything
                        // else as a string. "-5" becomes the number -5 and "007" becomes 7, but "
                        // 5" stays text because spaces are not allowed here.
                        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                        {
                            PlayerPrefs.SetInt(key, number);
                        }
                        else
                        {
                            PlayerPrefs.SetString(key, value);
                        }
                        // Saved at once rather than left to the shutdown in "quit".
                        PlayerPrefs.Save();
                        return true;
                    case "reset-errors":
                        errors.Clear();
                        world.Logger.ClearRecent();
                        return true;
                    case "quit":
                        // Both connections are closed before the log stream and the world. The
                        // stream can be disposed without touching MatchLog, since that flushes its
                        // writer after every event.
                        gm.roomService?.Disconnect();
                        OnlineServices.Current.Chat?.Disconnect();
                        logStream?.Dispose();
                        // As the program does at exit: the preferences are written.
                        world.Shutdown();
                        return true;
                    default:
                        // Not caught below, so a misspelled action reaches the caller as an
                        // exception instead of a false.
                        throw new ArgumentException("unknown action " + what);
                }
            }
        }
        catch (InvalidOperationException e)
        {
            errors.Add(what + ": " + e.Message);
            return false;
        }
    }

    // Index in the local finish order of the seat with that identifier, or -1.
    private string FinishPlace(string id)
    {
        // Until the local match has ended there is no order to search, which gives the same "-1"
        // as an identifier that is not found.
        if (hashes?.End is not { } end)
        {
            return "-1";
        }
        for (var i = 0; i < end.Order.Count; i++)
        {
            // The order lists seat numbers, which are looked up in the seat identifiers. With an
            // order of 2, 0 the identifier of seat 0 gives "1". Seat numbers outside the list are
            // passed over.
            var seat = end.Order[i];
            if (seat >= 0 && seat < hashes.SeatIds.Count && string.Equals(hashes.SeatIds[seat], id, StringComparison.Ordinal))
            {
                return i.ToString(CultureInfo.InvariantCulture);
            }
        }
        return "-1";
    }

    // Leaves as the player would: from the match through its leave button, else out of the room.
    private static void LeaveMatch()
    {
        if (EngineObject.FindObjectOfType<GameGUIController>() is { } match)
        {
            match.LeaveGame(true);
            return;
        }
        // No match screen was found, so only the room is left, and the canvas showing the match's
        // players is hidden by hand.
        GameManager.Instance.playfabManager?.LeaveRoom();
        GameManager.Instance.controlAvatars?.matchPlayersCanvas?.SetActive(false);
    }

    /// <summary>
    /// Advance and Act read this before their try blocks, so a call made before Open throws to the
    /// caller instead of being noted as an error. The counters Sent, Received and
    /// ExpectedDeliveries do not use it and give 0 until then.
    /// </summary>
    private HeadlessHost Host => host ?? throw new InvalidOperationException("The client has not been opened.");

    private string HashText()
    {
        var list = hashes?.Hashes;
        if (list is null)
        {
            return "";
        }
        // Polling with no new events returns the same string and builds nothing.
        if (hashesWritten == list.Count)
        {
            return hashCache;
        }
        for (; hashesWritten < list.Count; hashesWritten++)
        {
            // Each entry is 16 hex digits and a comma, the last one included, so three hashes make
            // 51 characters and entry n starts at 17 * n. The fixed width lets two clients' texts
            // be compared position by position.
            hashText.Append(list[hashesWritten].ToString("x16", CultureInfo.InvariantCulture)).Append(',');
        }
        hashCache = hashText.ToString();
        return hashCache;
    }
}
