using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Online;

/// <summary>
/// The matchmaking screen: one place per opponent slot, a waiting indicator until the opponent is
/// reported, then its avatar; the private room's code and start button; cancelling the search.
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
        OppoAvatar[index]?.SetActive(true);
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
        Invoke(nameof(cancelGameInvoke), 3f);
    }

    public void cancelGameInvoke()
    {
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
