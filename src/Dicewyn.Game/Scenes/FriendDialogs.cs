/*
 * Builds two modal dialogs that share one pattern: a window layer, a chat listener component on
 * that layer, and buttons wired to the listener's methods. The listener gets the layer, the texts
 * and the button objects, so it can fill the dialog in and switch its parts later. Each builder
 * calls FinishWindow once its widgets are in place, then puts its layer in GameManager's
 * invitationDialog, where the dialog built last is the one held.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Game.Account;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The dialogs of friends: an invitation to play (in the menu) and a friend request (in a match).</summary>
public static class FriendDialogs
{
    public const string InvitationName = "InvitationDialog";
    public const string FriendRequestName = "FriendRequestDialog";

    /// <summary>The invitation to play: the inviter's name and stake, accept and reject.</summary>
    public static PhotonChatListener BuildInvitation()
    {
        var (layer, panel, modal) = Window(InvitationName, "Challenge!", new Vector2(620, 360), order: 80);
        var listener = layer.AddComponent<PhotonChatListener>();
        listener.dialog = layer;
        listener.text = Label(panel, "Message", "", Center, new Vector2(0, -60), new Vector2(560, 60), 28);
        Label(panel, "StakeLabel", "Stake", Center, new Vector2(-60, 10), new Vector2(160, 44), 24, new Color(1f, 1f, 1f, 0.75f));
        Panel(panel, "CoinIcon", Center, new Vector2(30, 10), new Vector2(40, 40), Color.white, "coin");
        listener.payoutCoinsText = Label(panel, "StakeText", "", Center, new Vector2(120, 10), new Vector2(160, 44), 30);
        listener.payoutCoinsText.bold = true;
        var reject = Button(panel, "RejectButton", "Decline", Center, new Vector2(-140, 110), new Vector2(240, 64), listener.Reject, SecondaryColor);
        var accept = Button(panel, "AcceptButton", "Play", Center, new Vector2(140, 110), new Vector2(240, 64), listener.Accept);
        // OK sits across the other two: Decline spans -260 to -20, Play 20 to 260 and OK -120 to
        // 120. It starts hidden, and whoever shows it has to hide the pair. It runs Reject, like
        // Decline.
        var ok = Button(panel, "OkButton", "OK", Center, new Vector2(0, 110), new Vector2(240, 64), listener.Reject);
        ok.gameObject.SetActive(false);
        listener.rejectButton = reject.gameObject;
        listener.acceptButton = accept.gameObject;
        listener.okButton = ok.gameObject;
        // Cancel and submit of the modal point at the same buttons the player clicks, so both ways
        // run the same listener method.
        modal.cancelButton = reject;
        modal.submitButton = accept;
        // Closing with the X or Escape is a decline.
        if (panel.Find("CloseButton")?.GetComponent<Engine.UI.Button>() is { } close)
        {
            // The window's own close handler is removed first; otherwise it would run beside
            // Reject.
            close.onClick.RemoveAllListeners();
            close.onClick.AddListener(listener.Reject);
        }
        FinishWindow(layer);
        // Registered now: the closed dialog does not start before its first invitation.
        Core.GameManager.Instance.invitationDialog = layer;
        return listener;
    }

    /// <summary>An opponent's friend request, with the window that confirms the friend was added.</summary>
    public static PhotonChatListener2 BuildFriendRequest(GameObject addedFriendWindow)
    {
        var (layer, panel, modal) = Window(FriendRequestName, "Friend request", new Vector2(600, 300), order: 60);
        var listener = layer.AddComponent<PhotonChatListener2>();
        listener.dialog = layer;
        listener.addedFriendWindow = addedFriendWindow;
        listener.text = Label(panel, "Message", "", Center, new Vector2(0, -20), new Vector2(540, 60), 26);
        // hideDialog takes an argument, so a lambda wraps it; accept takes none and is passed
        // directly.
        var reject = Button(panel, "RejectButton", "No, thanks", Center, new Vector2(-130, 85), new Vector2(220, 60), () => listener.hideDialog("rejected"), SecondaryColor);
        var accept = Button(panel, "AcceptButton", "Add friend", Center, new Vector2(130, 85), new Vector2(220, 60), listener.accept);
        listener.rejectButton = reject.gameObject;
        listener.acceptButton = accept.gameObject;
        modal.cancelButton = reject;
        modal.submitButton = accept;
        FinishWindow(layer);
        Core.GameManager.Instance.invitationDialog = layer;
        return listener;
    }
}
