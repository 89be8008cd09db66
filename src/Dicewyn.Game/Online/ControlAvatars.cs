using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Online;

/// <summary>
/// The matchmaking screen: one place per opponent slot, a waiting indicator until the opponent is
/// reported, then its avatar and name; the rule set, size and stake being searched, and how long
/// until bots take the free seats; the private room's code and start button; cancelling the
/// search, which shows "Cancelling..." until it is done.
/// </summary>
public sealed class ControlAvatars : Behaviour
{
    public AudioSource? playerJoin, playerLeft;
    public GameObject? FailedToJoinRoomWindow, CancelButton, cancelGameButton, RoomIDObject, matchPlayersCanvas,
        longTimeMessage, messageBubble, cantPlayNowOppo;
    public Button? startButtonPrivate;
    public Text? RoomIDText, shareToast;
    public GameObject?[] OppoProgressBar = new GameObject?[3];
    public GameObject?[] OppoAvatar = new GameObject?[3];
    public Image?[] OppoAvatarImage = new Image?[3];
    public GameObject?[] InviteToJoinButtons = new GameObject?[3];

    public Text?[] OppoNames = new Text?[3];
    public Text? TitleText, MyName, MatchInfoText, CountdownText;

    /// <summary>Stands where the cancel button was while a cancel is under way.</summary>
    public GameObject? cancellingObject;

    /// <summary>The places, laid out for four seats or for two.</summary>
    public GameObject? myPlace;
    public GameObject?[] places = new GameObject?[3];

    public const string CancellingText = "Cancelling...";
    public const string SearchTitle = "Looking for players...";
    public const string OfflineTitle = "The bots are taking their seats...";
    public const string StartingText = "Starting...";
    public const string BotsComingText = "Bots are taking the free seats...";
    public const float PlaceSpacing = 240f;

    // The bot timer and the offline start are delayed calls on the match clock: so is this.
    private float waitingSince;
    private float waitLength = StaticStrings.WaitTimeUntilStartWithBots;
    private bool counting;

    /// <summary>After this long alone in a created private room the long-wait message shows.</summary>
    public const float LongWaitSeconds = 60f;

    protected override void Awake() => GameManager.Instance.controlAvatars = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameManager.Instance.controlAvatars, this))
        {
            GameManager.Instance.controlAvatars = null;
        }
    }

    private static PlayFabManager? Manager => GameManager.Instance.playfabManager;

    private bool CreatesPrivateRoom =>
        GameManager.Instance.type == MyGameType.Private && !GameManager.Instance.JoinedByID;

    /// <summary>Prepares the screen and the match size before a search or a private room.</summary>
    public void reset()
    {
        var gm = GameManager.Instance;
        SetPrivateStartUsable(false);
        Manager?.SetBackgroundTimeout(CreatesPrivateRoom ? StaticStrings.photonDisconnectTimeoutLong : StaticStrings.photonDisconnectTimeout);
        gm.requiredPlayers = gm.type == MyGameType.TwoPlayer ? 2 : FourPlayerModeEnabled() ? 4 : 2;
        RoomIDObject?.SetActive(false);
        if (CreatesPrivateRoom)
        {
            RoomIDObject?.SetActive(true);
            if (RoomIDText is not null)
            {
                RoomIDText.text = "Fetching...";
            }
        }
        CancelButton?.SetActive(false);
        foreach (var button in InviteToJoinButtons)
        {
            button?.SetActive(CreatesPrivateRoom);
        }
        foreach (var frame in OppoAvatar)
        {
            frame?.SetActive(false);
        }
        if (!FourPlayerModeEnabled())
        {
            for (var place = 1; place <= 2; place++)
            {
                OppoAvatar[place]?.SetActive(false);
                InviteToJoinButtons[place]?.SetActive(false);
            }
        }
        matchPlayersCanvas?.SetActive(true);
        // A private room is left with its own button, at once, not by the delayed search cancel.
        cancelGameButton?.SetActive(gm.type != MyGameType.Private);
        startButtonPrivate?.gameObject.SetActive(CreatesPrivateRoom);
        // Shown again for a bigger match, or a four-player search after a two-player one would lack them.
        OppoProgressBar[1]?.SetActive(gm.requiredPlayers > 2);
        OppoProgressBar[2]?.SetActive(gm.requiredPlayers > 2);
        FailedToJoinRoomWindow?.SetActive(false);
        hideLongTimeMessage();
        CancelInvoke(nameof(showLongTimeMessage));
        messageBubble?.SetActive(CreatesPrivateRoom);
        if (CreatesPrivateRoom)
        {
            Invoke(nameof(showLongTimeMessage), LongWaitSeconds);
        }
        ShowSearch(gm.type == MyGameType.Private ? 0f : StaticStrings.WaitTimeUntilStartWithBots);
    }

    /// <summary>A match against bots on this device: the screen shows the bots taking their seats.</summary>
    public void ShowOffline(float secondsToStart)
    {
        var gm = GameManager.Instance;
        foreach (var frame in OppoAvatar)
        {
            frame?.SetActive(false);
        }
        foreach (var button in InviteToJoinButtons)
        {
            button?.SetActive(false);
        }
        RoomIDObject?.SetActive(false);
        CancelButton?.SetActive(false);
        cancelGameButton?.SetActive(false);
        matchPlayersCanvas?.SetActive(true);
        for (var place = 0; place < OppoProgressBar.Length; place++)
        {
            OppoProgressBar[place]?.SetActive(place < gm.requiredPlayers - 1);
        }
        ShowSearch(secondsToStart);
    }

    /// <summary>A bot of an offline match has taken its seat.</summary>
    public void ShowOfflineSeat(int index)
    {
        var gm = GameManager.Instance;
        playerJoin?.Play();
        ShowPlace(index);
        if (gm.opponentsAvatars[index] is { } avatar && OppoAvatarImage[index] is { } image)
        {
            image.sprite = avatar;
        }
    }

    private void ShowSearch(float botWait)
    {
        var gm = GameManager.Instance;
        cancellingObject?.SetActive(false);
        if (TitleText is not null)
        {
            TitleText.text = gm.offlineMode ? OfflineTitle : SearchTitle;
        }
        if (MyName is not null)
        {
            MyName.text = gm.nameMy ?? string.Empty;
        }
        foreach (var name in OppoNames)
        {
            if (name is not null)
            {
                name.text = string.Empty;
            }
        }
        if (MatchInfoText is not null)
        {
            MatchInfoText.text = DescribeMatch(gm.mode, gm.requiredPlayers, gm.payoutCoins);
        }
        LayOutPlaces(gm.requiredPlayers);
        waitLength = botWait;
        waitingSince = Time.time;
        counting = botWait > 0f;
        ShowCountdown();
    }

    /// <summary>What is being searched, as the screen says it.</summary>
    public static string DescribeMatch(MyGameMode mode, int players, int stake) =>
        mode + " - " + players.ToString(System.Globalization.CultureInfo.InvariantCulture) + " players - "
        + (stake > 0 ? "stake " + stake.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins" : "no stake");

    // The own place and the opponents' places in one centred row: two places for a two-player
    // match, four for a four-player one.
    private void LayOutPlaces(int players)
    {
        var count = Math.Clamp(players, 2, 4);
        var first = -(count - 1) * PlaceSpacing / 2f;
        if (myPlace is not null)
        {
            myPlace.transform.anchoredPosition = new System.Numerics.Vector2(first, myPlace.transform.anchoredPosition.Y);
        }
        for (var place = 0; place < places.Length; place++)
        {
            if (places[place] is not { } slot)
            {
                continue;
            }
            var shown = place < count - 1;
            slot.SetActive(shown);
            slot.transform.anchoredPosition = new System.Numerics.Vector2(first + ((place + 1) * PlaceSpacing), slot.transform.anchoredPosition.Y);
        }
    }

    protected override void Update()
    {
        if (counting)
        {
            ShowCountdown();
        }
    }

    private void ShowCountdown()
    {
        if (CountdownText is null)
        {
            return;
        }
        var gm = GameManager.Instance;
        if (!gm.offlineMode && gm.currentPlayersCount >= gm.requiredPlayers)
        {
            CountdownText.text = StartingText;
            counting = false;
            return;
        }
        if (!counting)
        {
            CountdownText.text = string.Empty;
            return;
        }
        var left = waitLength - (Time.time - waitingSince);
        CountdownText.text = left > 0f
            ? (gm.offlineMode ? "The match starts in " : "Bots take the free seats in ") + ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s"
            : gm.offlineMode ? StartingText : BotsComingText;
    }

    private void ShowPlace(int index)
    {
        var gm = GameManager.Instance;
        OppoAvatar[index]?.SetActive(true);
        OppoProgressBar[index]?.SetActive(false);
        if (OppoNames[index] is { } name)
        {
            name.text = ComputerPlayers.IsShown && ComputerPlayers.IsBotId(gm.opponentsIDs[index])
                ? ComputerPlayers.MatchmakingText
                : gm.opponentsNames[index] ?? string.Empty;
        }
    }

    /// <summary>The text shared for a private room code: the invitation, the code and the store link.</summary>
    public static string ShareText(string code) =>
        StaticStrings.SharePrivateLinkMessage + " " + code + "\n\n" + StaticStrings.SharePrivateLinkMessage2 + " " + StaticStrings.StoreLink;

    /// <summary>Shares the room code shown on the screen.</summary>
    public void ShareCode()
    {
        if (RoomIDText is not { } code || !PrivateRoomCode.IsValid(code.text))
        {
            return;
        }
        Menu.ShareWithToast.Share(ShareText(code.text), "Share via", withScreenshot: false, shareToast);
    }

    /// <summary>An opponent or bot is complete: count it, show it, and apply the start rule.</summary>
    public void PlayerJoined(int index, string id)
    {
        var gm = GameManager.Instance;
        gm.currentPlayersCount++;
        if (!gm.opponentsIDs.Contains(id))
        {
            return;
        }
        playerJoin?.Play();
        InviteToJoinButtons[index]?.SetActive(false);
        ShowPlace(index);
        if (gm.opponentsAvatars[index] is { } avatar && OppoAvatarImage[index] is { } image)
        {
            image.sprite = avatar;
        }
        var manager = Manager;
        if (manager is null || !manager.IsMasterClient)
        {
            return;
        }
        if (gm.currentPlayersCount < gm.requiredPlayers)
        {
            // The master waits afresh for the next player.
            waitingSince = Time.time;
            manager.WaitForNewPlayer();
        }
        else
        {
            manager.StartGame();
        }
    }

    /// <summary>A player left before the match: free its slot and place.</summary>
    public void PlayerDisconnected(int index)
    {
        var gm = GameManager.Instance;
        playerLeft?.Play();
        gm.currentPlayersCount--;
        gm.opponentsIDs[index] = null;
        gm.opponentsNames[index] = null;
        gm.opponentsAvatars[index] = null;
        if (CreatesPrivateRoom)
        {
            InviteToJoinButtons[index]?.SetActive(true);
        }
        OppoAvatar[index]?.SetActive(false);
        OppoProgressBar[index]?.SetActive(true);
        if (OppoNames[index] is { } name)
        {
            name.text = string.Empty;
        }
    }

    public void updateRoomID(string id)
    {
        GameManager.Instance.privateRoomID = id;
        if (RoomIDText is not null)
        {
            RoomIDText.text = id;
        }
    }

    public void setCancelButton()
    {
        if (GameManager.Instance.type == MyGameType.Private)
        {
            CancelButton?.SetActive(true);
        }
    }

    // A setting of the build; read through a call so that both branches stay compiled.
    private static bool FourPlayerModeEnabled() => StaticStrings.isFourPlayerModeEnabled;

    public void ShowJoinFailed(string reason) => FailedToJoinRoomWindow?.SetActive(true);

    public void SetPrivateStartUsable(bool usable)
    {
        if (startButtonPrivate is not null)
        {
            startButtonPrivate.interactable = usable;
        }
    }

    public void StartGamePrivate() => Manager?.StartGame();

    public void cancelMatching()
    {
        cancelGameButton?.SetActive(false);
        cancellingObject?.SetActive(true);
        Invoke(nameof(cancelGameInvoke), 3f);
    }

    public void cancelGameInvoke()
    {
        cancellingObject?.SetActive(false);
        var manager = Manager;
        if (manager is null || manager.OtherPlayersInRoom > 0)
        {
            return;
        }
        manager.LeaveRoom();
        matchPlayersCanvas?.SetActive(false);
        manager.SetBackgroundTimeout(StaticStrings.photonDisconnectTimeoutLong);
    }

    public void CancelWaitingForPlayer() => Manager?.LeaveRoom();

    public void cancelGame()
    {
        cantPlayNowOppo?.SetActive(false);
        matchPlayersCanvas?.SetActive(false);
        Manager?.SetBackgroundTimeout(StaticStrings.photonDisconnectTimeoutLong);
    }

    public void showLongTimeMessage()
    {
        if (gameObject.activeInHierarchy)
        {
            longTimeMessage?.SetActive(true);
        }
    }

    public void hideLongTimeMessage() => longTimeMessage?.SetActive(false);

    public void hideMessageBubble() => messageBubble?.GetComponent<Animator>()?.Play("HideBubble");
}
