/*
 * Shows a friend request during a match and, on acceptance, adds the requester through the
 * backend. Start registers the dialog with GameManager so other code can reach it;
 * showInvitationDialog then fills in the requester, and accept or hideDialog closes it. The
 * backend's answer arrives later through callbacks, and friendAdded is raised only on success.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Account;

/// <summary>The friend-request dialog of a match: accepting adds the requester as a friend on this side too.</summary>
public sealed class PhotonChatListener2 : Behaviour
{
    public GameObject? dialog;
    public Text? text;
    public string friendID = string.Empty;
    public string senderID = string.Empty;
    public string? roomName;
    public string type = string.Empty;
    public GameObject? rejectButton, acceptButton, addedFriendWindow;

    /// <summary>Called when the request was accepted and the friend added, with the friend's id.</summary>
    public Action<string>? friendAdded;

    protected override void Start() => GameManager.Instance.invitationDialog = gameObject;

    protected override void OnDestroy()
    {
        // Clears the slot only while it still points at this object, so a dialog registered later
        // by another instance is kept.
        if (ReferenceEquals(GameManager.Instance.invitationDialog, gameObject))
        {
            GameManager.Instance.invitationDialog = null;
        }
    }

    public void showInvitationDialog(string name, string id, string? room)
    {
        friendID = id;
        senderID = id;
        roomName = room;
        rejectButton?.SetActive(true);
        acceptButton?.SetActive(true);
        type = "invited";
        if (text is not null)
        {
            text.text = name + " want to add you to Friends";
        }
        (dialog ?? gameObject).SetActive(true);
    }

    public void accept()
    {
        // Copied because the callbacks run later, when another request may already have
        // overwritten friendID.
        var id = friendID;
        hideDialog(string.Empty);
        var backend = GameManager.Instance.backendService;
        // The dialog is already hidden here, so without a backend or an id the acceptance ends
        // silently.
        if (backend is null || id.Length == 0)
        {
            return;
        }
        backend.AddFriend(new AddFriendRequest(id), () =>
        {
            addedFriendWindow?.SetActive(true);
            Log.Info("Added friend successfully");
            friendAdded?.Invoke(id);
        }, error =>
        {
            addedFriendWindow?.SetActive(true);
            Log.Info("Error adding friend: " + error.Code);
        });
    }

    public void hideDialog(string a)
    {
        // The argument is ignored; accept passes an empty string.
        _ = a;
        type = string.Empty;
        Menu.WindowTransitionController.Hide(dialog ?? gameObject);
    }
}
