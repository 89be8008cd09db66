/*
 * Collects the match settings in GameManager and then starts the match they describe.
 * GameManager.type has to be set before Open, because the title and OnEnable's choice between the
 * private and public layout depend on it. While the screen is enabled, toggle handlers write the
 * mode and player count and the stake buttons write payoutCoins. startGame checks those values
 * against the balance and branches to the offline match, the public search or the private room.
 * Hiding the screen resets the controls but leaves the chosen settings in GameManager for the
 * match.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The choice of rule set, number of players and stake before a match, with the coin check. Public
/// games start the search from here; private games create a room or open the code dialog. Offline
/// matches use the same screen and play against bots.
/// </summary>
public sealed class GameConfigrationController : Behaviour
{
    public const string NotEnoughCoins = "You don't have enough coins for this stake";

    public GameObject? PlayButton, privateRoomJoin, codeDialog, playerSelection;
    public Text? bidText, titleText;
    public Button? MinusButton, PlusButton;
    /// <summary>
    /// Paired by index with modes, which therefore needs at least as many entries as there are
    /// toggles here.
    /// </summary>
    public Toggle?[] GameModesToggle = new Toggle?[3];
    public Toggle?[] PlayerSelectionToggle = new Toggle?[2];
    public int currentBidIndex;
    public MyGameMode[] modes = [MyGameMode.Classic, MyGameMode.Quick, MyGameMode.Master];
    /// <summary>
    /// The first two entries match PlayerSelectionToggle by index; Private has no toggle and is set
    /// before the screen opens.
    /// </summary>
    public MyGameType[] type = [MyGameType.TwoPlayer, MyGameType.FourPlayer, MyGameType.Private];

    /// <summary>
    /// Keeps each toggle with the exact delegate added to it, because OnDisable needs that same
    /// instance to remove the listener.
    /// </summary>
    private readonly List<(Toggle Toggle, Action<bool> Handler)> handlers = [];
    private bool offline;

    /// <summary>Shows the screen for an offline match or an online one (public or private, after <see cref="GameManager.type"/>).</summary>
    public void Open(bool offline)
    {
        this.offline = offline;
        if (titleText is not null)
        {
            titleText.text = offline ? "Offline match" : GameManager.Instance.type == MyGameType.Private ? "Private room" : "Online match";
        }
        gameObject.SetActive(true);
    }

    protected override void Start() => GameManager.Instance.adsController?.ShowInterstitial();

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        for (var i = 0; i < GameModesToggle.Length; i++)
        {
            // Copied per pass because the handler runs later: a for loop shares one i, which would
            // be 3 by then with three toggles, past the end of modes.
            var mode = modes[i];
            Handle(GameModesToggle[i], on => gm.mode = mode);
        }
        var isPrivate = gm.type == MyGameType.Private;
        PlayButton?.SetActive(!isPrivate);
        // A private room gets no player-count handlers, so a toggle cannot overwrite the Private
        // type.
        if (!isPrivate)
        {
            for (var i = 0; i < PlayerSelectionToggle.Length; i++)
            {
                var chosen = type[i];
                Handle(PlayerSelectionToggle[i], on => gm.type = chosen);
            }
        }
        playerSelection?.SetActive(!isPrivate);
        currentBidIndex = 0;
        UpdateBid(true);
        SwitchOn(GameModesToggle, 0);
        // SwitchOn changes the toggles without notifying the handlers, so the matching mode has to
        // be set by hand, as does the type below.
        gm.mode = MyGameMode.Classic;
        if (isPrivate)
        {
            privateRoomJoin?.SetActive(true);
            return;
        }
        SwitchOn(PlayerSelectionToggle, 0);
        gm.type = MyGameType.TwoPlayer;
    }

    protected override void OnDisable()
    {
        foreach (var (toggle, handler) in handlers)
        {
            toggle.onValueChanged.RemoveListener(handler);
        }
        handlers.Clear();
        privateRoomJoin?.SetActive(false);
        codeDialog?.SetActive(false);
        currentBidIndex = 0;
        // Passing false leaves payoutCoins alone. startGame hides this screen before the match
        // begins, and true would replace the chosen stake with the lowest index's value.
        UpdateBid(false);
        if (GameManager.Instance.type != MyGameType.Private)
        {
            // Resets the look alone; gm.type keeps a four-player choice for the match being
            // started.
            SwitchOn(PlayerSelectionToggle, 0);
        }
        SwitchOn(GameModesToggle, 0);
    }

    public void IncreaseBid()
    {
        if (currentBidIndex < StaticStrings.bidValues.Count - 1)
        {
            currentBidIndex++;
            UpdateBid(true);
        }
    }

    public void DecreaseBid()
    {
        if (currentBidIndex >= 1)
        {
            currentBidIndex--;
            UpdateBid(true);
        }
    }

    public void UpdateBid(bool changeBidInGM)
    {
        if (bidText is not null)
        {
            // The label and the stake come from two lists read with the same index, so both must
            // have the same length and order.
            bidText.text = StaticStrings.bidValuesStrings[currentBidIndex];
        }
        if (changeBidInGM)
        {
            GameManager.Instance.payoutCoins = StaticStrings.bidValues[currentBidIndex];
        }
        if (MinusButton is not null)
        {
            MinusButton.interactable = currentBidIndex != 0;
        }
        if (PlusButton is not null)
        {
            PlusButton.interactable = currentBidIndex != StaticStrings.bidValues.Count - 1;
        }
    }

    /// <summary>The private room is to be created by this player, not joined by code.</summary>
    public void setCreatedProvateRoom() => GameManager.Instance.JoinedByID = false;

    /// <summary>Creates the private room: the create control of the private layout.</summary>
    public void CreatePrivateRoom()
    {
        // Must come before startGame, which creates a room just when JoinedByID is false.
        setCreatedProvateRoom();
        startGame();
    }

    public void HideThisScreen() => gameObject.SetActive(false);

    /// <summary>Checks the coins against the stake, then starts the search, the private room or the offline match.</summary>
    public void startGame()
    {
        var gm = GameManager.Instance;
        // Private rooms count as two players here, like every type other than FourPlayer.
        gm.requiredPlayers = gm.type == MyGameType.FourPlayer ? 4 : 2;
        var coins = MyPlayerData.GetCoins();
        // Applies below the lowest stake alone. If that were 100, a player with 60 coins plays
        // offline for 0, while one with 200 who chose 500 is refused by the next branch.
        if (offline && coins < StaticStrings.bidValues[0])
        {
            // A player who has lost everything may still play offline, for nothing.
            gm.payoutCoins = 0;
        }
        else if (coins < gm.payoutCoins)
        {
            ShowNotEnoughCoins(gm);
            return;
        }
        if (offline)
        {
            HideThisScreen();
            gm.setMyData?.MatchPlayer();
            gm.setMyData?.setBackButton(false);
            OfflineMatch.Begin(gm.requiredPlayers, gm.mode, gm.type);
            return;
        }
        // Checked while the screen is still open, so a failed connection leaves the player's
        // choices in place behind the dialog.
        if (gm.playfabManager is not { } manager || !manager || !manager.CanPlayOnline)
        {
            gm.connectionLost?.showDialog();
            return;
        }
        gm.offlineMode = false;
        HideThisScreen();
        if (gm.type != MyGameType.Private)
        {
            gm.facebookManager?.startRandomGame();
            return;
        }
        // A player who joined by code already has a room to enter, so creation is skipped and
        // MatchPlayer follows directly.
        if (!gm.JoinedByID)
        {
            manager.CreatePrivateRoom();
        }
        gm.setMyData?.MatchPlayer();
    }

    private static void ShowNotEnoughCoins(GameManager gm)
    {
        if (DialogGUIController.instance is { } shared)
        {
            shared.Show(NotEnoughCoins);
        }
        else
        {
            // Without the shared dialog, the object that the main menu published as gm.dialog is
            // shown, with whatever text it holds.
            gm.dialog?.SetActive(true);
        }
    }

    private void Handle(Toggle? toggle, Action<bool> whenOn)
    {
        if (toggle is null)
        {
            return;
        }
        // Reacts to switching on alone, so the toggle being switched off does not write its own
        // value over the new choice.
        Action<bool> handler = on =>
        {
            if (on)
            {
                whenOn(on);
            }
        };
        toggle.onValueChanged.AddListener(handler);
        handlers.Add((toggle, handler));
    }

    private static void SwitchOn(Toggle?[] toggles, int index)
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            // Exactly the toggle at index ends up on: index 0 of three gives on, off, off. Empty
            // slots are skipped.
            toggles[i]?.SetIsOnWithoutNotify(i == index);
        }
    }
}
