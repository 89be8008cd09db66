using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Menu;

/// <summary>The dialog where a friend's private room code is typed and joined.</summary>
public sealed class EnterPrivateCodeDialogController : Behaviour
{
    public GameObject? inputField, confirmationText, joinButton, failedDialog, GameConfiguration;
    public InputField? field;
    public Button? join;

    // Set while a lookup is on its way, so that a second press does not ask twice.
    private bool lookingUp;

    protected override void Start()
    {
        field ??= inputField?.GetComponent<InputField>();
        join ??= joinButton?.GetComponent<Button>();
        field?.onValueChanged.AddListener(onValueChanged);
        SetJoinUsable(false);
    }

    protected override void OnEnable()
    {
        field?.SetTextWithoutNotify("");
        confirmationText?.SetActive(false);
        failedDialog?.SetActive(false);
        SetJoinUsable(false);
        lookingUp = false;
        field?.ActivateInputField();
    }

    public void onValueChanged(string text)
    {
        var complete = PrivateRoomCode.IsValid(text);
        confirmationText?.SetActive(!complete);
        SetJoinUsable(complete);
    }

    /// <summary>Looks the typed code up and joins its room when the coins cover the room's stake.</summary>
    public void JoinByRoomID()
    {
        var code = field?.text ?? "";
        var gm = GameManager.Instance;
        if (!PrivateRoomCode.IsValid(code) || lookingUp || gm.playfabManager is not { } manager || !manager)
        {
            return;
        }
        gm.JoinedByID = true;
        gm.payoutCoins = 0;
        lookingUp = true;
        SetJoinUsable(false);
        manager.FindRoom(code, listing =>
        {
            lookingUp = false;
            SetJoinUsable(true);
            // The player closed the dialog meanwhile: a late answer joins nothing.
            if (this && gameObject.activeInHierarchy)
            {
                OnListing(code, listing);
            }
        }, failure =>
        {
            lookingUp = false;
            SetJoinUsable(true);
            Log.Info("Room lookup failed: " + failure.Reason);
            DialogGUIController.instance?.Show(failure.Message);
        });
    }

    private void OnListing(string code, RoomListing listing)
    {
        var gm = GameManager.Instance;
        Log.Info("Rooms in the lobby: " + listing.LobbyRoomCount);
        if (listing.LobbyRoomCount == 0)
        {
            Log.Info("no rooms!");
            failedDialog?.SetActive(true);
            return;
        }
        var room = listing.Rooms.FirstOrDefault(r => string.Equals(r.Name, code, StringComparison.Ordinal));
        if (room is null)
        {
            failedDialog?.SetActive(true);
            return;
        }
        // A room without a stake of its own is a public one: the largest stake makes the coin check refuse it.
        gm.payoutCoins = PlayFabManager.PrivateStakeOf(room) ?? int.MaxValue;
        if (MyPlayerData.GetCoins() >= gm.payoutCoins)
        {
            gm.playfabManager?.JoinRoom(room.Name);
            gameObject.SetActive(false);
        }
        GameConfiguration?.GetComponent<GameConfigrationController>()?.startGame();
    }

    private void SetJoinUsable(bool usable)
    {
        if (join is not null)
        {
            join.interactable = usable;
        }
    }
}
