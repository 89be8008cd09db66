using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Account;

/// <summary>
/// The dialog of an invitation to play: the inviter's name and stake, accept and reject. Accepting
/// joins the inviter's private room (leaving a room the player is in first); rejecting only closes
/// the dialog, and nobody is told.
/// </summary>
public sealed class PhotonChatListener : Behaviour
{
    public const string Accepted = "accepted";
    public const string RoomGone = "This challenge's room is no longer open";

    public GameObject? dialog;
    public Text? text;
    public Text? payoutCoinsText;
    public GameObject? okButton, rejectButton, acceptButton;
    public string senderID = string.Empty;
    public string roomName = string.Empty;
    public string type = string.Empty;
    public bool leftRoom;
    public bool Joined;

    // The invitation's stake: it becomes the game's stake only when the invitation is accepted.
    public int invitationStake;

    private IRoomService? room;

    protected override void Start() => GameManager.Instance.invitationDialog = gameObject;

    protected override void OnDestroy()
    {
        StopWaitingForMaster();
        if (ReferenceEquals(GameManager.Instance.invitationDialog, gameObject))
        {
            GameManager.Instance.invitationDialog = null;
        }
    }

    /// <summary>Shows an invitation from <paramref name="id"/> to its room, unless invitations are switched off.</summary>
    public void showInvitationDialog(string invitationType, string name, string id, string invitedRoom, int stake)
    {
        _ = invitationType;
        if (PlayerPrefs.GetInt(StaticStrings.PrivateRoomKey, 0) != 0)
        {
            Log.Info("Invitations OFF");
            return;
        }
        leftRoom = false;
        Joined = false;
        invitationStake = stake;
        if (payoutCoinsText is not null)
        {
            payoutCoinsText.text = stake.ToString(CultureInfo.InvariantCulture);
        }
        rejectButton?.SetActive(true);
        acceptButton?.SetActive(true);
        okButton?.SetActive(false);
        senderID = id;
        roomName = invitedRoom;
        type = "invited";
        if (text is not null)
        {
            text.text = name + " invite you to private room.";
        }
        Log.Info("Invitation from " + id + " to room " + invitedRoom);
        (dialog ?? gameObject).SetActive(true);
    }

    /// <summary>The dialog's answer: "accepted" joins the room; any other answer only closes the dialog.</summary>
    public void hideDialog(string a)
    {
        Menu.WindowTransitionController.Hide(dialog ?? gameObject);
        type = string.Empty;
        if (a != Accepted)
        {
            return;
        }
        var gm = GameManager.Instance;
        gm.type = MyGameType.Private;
        gm.JoinedByID = true;
        gm.inviteFriendActivated = false;
        if (gm.roomService is { InRoom: true } current)
        {
            leftRoom = true;
            room = current;
            room.ConnectedToMaster += OnConnectedToMaster;
            gm.playfabManager?.LeaveRoom();
            return;
        }
        JoinRoom(a);
    }

    /// <summary>Joins the invitation's room at its stake, when the coins cover it.</summary>
    public void JoinRoom(string a)
    {
        if (a != Accepted)
        {
            return;
        }
        Log.Info("Trying to join room: " + roomName);
        var gm = GameManager.Instance;
        gm.payoutCoins = invitationStake;
        if (MyPlayerData.GetCoins() < gm.payoutCoins)
        {
            Menu.DialogGUIController.instance?.Show(Menu.GameConfigrationController.NotEnoughCoins);
            return;
        }
        gm.facebookFriendsMenu?.hideFriends();
        if (gm.playfabManager is not { } manager || !manager)
        {
            return;
        }
        // The room named by the invitation must be an open private room at the invitation's stake:
        // the text comes from another player and is not trusted to lead anywhere else.
        var invited = roomName;
        manager.FindRoom(invited, listing =>
        {
            if (listing.Room is not { } found || found.Name != invited || Online.PlayFabManager.PrivateStakeOf(found) != GameManager.Instance.payoutCoins)
            {
                Log.Info("Invitation's room refused: " + invited);
                Menu.DialogGUIController.instance?.Show(RoomGone);
                return;
            }
            Join(invited);
        }, failure =>
        {
            Log.Info("Room lookup failed: " + failure.Reason);
            Menu.DialogGUIController.instance?.Show(failure.Message);
        });
    }

    private static void Join(string invited)
    {
        var gm = GameManager.Instance;
        gm.requiredPlayers = 2;
        gm.offlineMode = false;
        gm.playfabManager?.JoinRoom(invited);
        if (gm.type == MyGameType.Private)
        {
            Log.Info(gm.JoinedByID ? "Joined by id!" : "Joined and created");
            if (!gm.JoinedByID)
            {
                gm.playfabManager?.CreatePrivateRoom();
            }
            gm.setMyData?.MatchPlayer();
        }
        else
        {
            gm.facebookManager?.startRandomGame();
        }
    }

    public void Accept() => hideDialog(Accepted);

    public void Reject() => hideDialog("rejected");

    private void OnConnectedToMaster()
    {
        StopWaitingForMaster();
        if (leftRoom && !Joined)
        {
            Joined = true;
            leftRoom = false;
            JoinRoom(Accepted);
        }
    }

    private void StopWaitingForMaster()
    {
        if (room is not null)
        {
            room.ConnectedToMaster -= OnConnectedToMaster;
            room = null;
        }
    }
}
