/*
 * Keeps the player's menu choice as two list indexes and a flag, shows it as text, and copies it
 * into the shared GameManager when a match is asked for. Start seeds the choice from the manager's
 * current values, and the step and toggle methods change it and redraw through ShowChoice.
 * PlayOnline and PlayOffline both go through ApplyChoice first, which writes the choice to the
 * manager and refuses when the stored coins do not cover the stake.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Scenes;

/// <summary>The plain menu: own name, avatar and coins; choice of mode, size and stake; online or offline.</summary>
public sealed class MenuSceneController : Behaviour
{
    /// <summary>
    /// The order here is the order in which ChangeMode cycles. modeIndex must stay a valid index
    /// into this array, as it is used without a range check.
    /// </summary>
    private static readonly MyGameMode[] Modes = [MyGameMode.Classic, MyGameMode.Master, MyGameMode.Quick];

    public Text? playerName, coinsText, modeText, playersText, stakeText;
    public Image? playerAvatar;
    public GameObject? dialog;
    public SetMyData? setMyData;

    private int modeIndex;
    private int stakeIndex;
    private bool fourPlayers;
    /// <summary>
    /// Starts at a value no ordinary balance has, so the first Update fills the label even when the
    /// balance is 0.
    /// </summary>
    private int shownCoins = int.MinValue;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm.setMyData = setMyData;
        // Matches started from here come back here, whatever entry was used before.
        GameGUIController.ReturnScene = GameScenes.MenuScene;
        // IndexOf gives -1 for a mode that is not offered here; Max turns that into 0, the first
        // mode. The stake below falls back to the first bid in the same way.
        modeIndex = Math.Max(Array.IndexOf(Modes, gm.mode), 0);
        fourPlayers = gm.type == MyGameType.FourPlayer;
        stakeIndex = Math.Max(IndexOfStake(gm.payoutCoins), 0);
        if (playerName is not null)
        {
            playerName.text = gm.nameMy ?? "";
        }
        if (playerAvatar is not null && gm.avatarMy is { } avatar)
        {
            playerAvatar.sprite = avatar;
        }
        ShowChoice();
    }

    protected override void Update()
    {
        var coins = PlayerPrefs.GetInt("Coins", 0);
        // The balance is polled, but the text is rebuilt only when it has changed.
        if (coins != shownCoins && coinsText is not null)
        {
            shownCoins = coins;
            coinsText.text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ChangeMode(int step)
    {
        // Adding the length first keeps a step back from going negative: at index 0 with step -1,
        // (0 - 1 + 3) % 3 gives 2, the last mode. This holds for steps down to minus the length.
        modeIndex = (modeIndex + step + Modes.Length) % Modes.Length;
        ShowChoice();
    }

    public void TogglePlayers()
    {
        fourPlayers = !fourPlayers;
        ShowChoice();
    }

    public void ChangeStake(int step)
    {
        var count = StaticStrings.bidValues.Count;
        // Wraps like the mode, so bidValues must hold at least one entry: a remainder by zero
        // throws.
        stakeIndex = (stakeIndex + step + count) % count;
        ShowChoice();
    }

    /// <summary>Public random matchmaking with the chosen mode, size and stake.</summary>
    public void PlayOnline()
    {
        if (!ApplyChoice())
        {
            return;
        }
        var gm = GameManager.Instance;
        if (gm.playfabManager is not { } manager || !manager || !manager.CanPlayOnline)
        {
            gm.connectionLost?.showDialog();
            return;
        }
        gm.offlineMode = false;
        gm.facebookManager?.startRandomGame();
    }

    /// <summary>A match against bots on this device with the chosen mode, size and stake.</summary>
    public void PlayOffline()
    {
        if (!ApplyChoice())
        {
            return;
        }
        var gm = GameManager.Instance;
        OfflineMatch.Begin(gm.requiredPlayers, gm.mode, gm.type);
    }

    private bool ApplyChoice()
    {
        var gm = GameManager.Instance;
        gm.mode = Modes[modeIndex];
        gm.type = fourPlayers ? MyGameType.FourPlayer : MyGameType.TwoPlayer;
        gm.requiredPlayers = fourPlayers ? 4 : 2;
        // The choice is written before the coins are checked, so it stays in the manager even when
        // the match is refused. A balance equal to the stake is enough.
        gm.payoutCoins = StaticStrings.bidValues[stakeIndex];
        if (PlayerPrefs.GetInt("Coins", 0) < gm.payoutCoins)
        {
            dialog?.SetActive(true);
            return false;
        }
        return true;
    }

    private void ShowChoice()
    {
        if (modeText is not null)
        {
            modeText.text = Modes[modeIndex].ToString();
        }
        if (playersText is not null)
        {
            playersText.text = fourPlayers ? "4 players" : "2 players";
        }
        if (stakeText is not null)
        {
            stakeText.text = StaticStrings.bidValues[stakeIndex].ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Gives the first position of the stake, or -1 when no bid has that value; Start relies on the
    /// -1.
    /// </summary>
    private static int IndexOfStake(int stake)
    {
        for (var i = 0; i < StaticStrings.bidValues.Count; i++)
        {
            if (StaticStrings.bidValues[i] == stake)
            {
                return i;
            }
        }
        return -1;
    }
}
