/*
 * Holds the mode, player count and stake being picked and writes them to GameManager only in Play.
 * Open loads the starting values from GameManager, the change methods alter the local fields and
 * redraw through Show, and Play checks the coins before starting an offline match or a random
 * online game. The stake is kept as an index into StaticStrings.bidValues, so that table must have
 * at least one entry.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The choice of rule set, two or four players and stake before a match, until the full
/// configuration screen arrives. The stake arrows stop at the ends of the stake table.
/// </summary>
public sealed class GameConfigurationStandIn : Behaviour
{
    private static readonly MyGameMode[] Modes = [MyGameMode.Classic, MyGameMode.Master, MyGameMode.Quick];

    public GameObject? screen;
    public Text? titleText, modeText, playersText, stakeText, playText;
    public Button? stakePrev, stakeNext;

    private int modeIndex;
    private int stakeIndex;
    private bool fourPlayers;
    private bool offline;

    /// <summary>The stake chosen now.</summary>
    public int Stake => StaticStrings.bidValues[stakeIndex];

    public void Open(bool offline)
    {
        this.offline = offline;
        var gm = GameManager.Instance;
        // IndexOf gives -1 for a mode missing from Modes; Math.Max turns that into 0, which is
        // Classic.
        modeIndex = Math.Max(Array.IndexOf(Modes, gm.mode), 0);
        fourPlayers = gm.type == MyGameType.FourPlayer;
        // An amount that is not in the stake table falls back to the first stake in the same way.
        stakeIndex = Math.Max(IndexOfStake(gm.payoutCoins), 0);
        if (titleText is not null)
        {
            titleText.text = offline ? "Offline match" : "Online match";
        }
        if (playText is not null)
        {
            playText.text = offline ? "Play" : "Find match";
        }
        Show();
        screen?.SetActive(true);
    }

    public void ChangeMode(int step)
    {
        // Adding the length keeps a step back from going negative: from 0 with step -1, (0 - 1 +
        // 3) % 3 gives 2. This holds for steps down to -3.
        modeIndex = (modeIndex + step + Modes.Length) % Modes.Length;
        Show();
    }

    public void TogglePlayers()
    {
        fourPlayers = !fourPlayers;
        Show();
    }

    public void ChangeStake(int step)
    {
        // Clamped where the mode wraps round: a step beyond either end leaves the stake on the
        // last valid entry.
        stakeIndex = Math.Clamp(stakeIndex + step, 0, StaticStrings.bidValues.Count - 1);
        Show();
    }

    /// <summary>
    /// Starts the match. Online, the balance must cover the stake. Offline, a balance below the
    /// smallest stake plays for nothing, so a player who has lost everything can still play.
    /// </summary>
    public void Play()
    {
        var gm = GameManager.Instance;
        gm.mode = Modes[modeIndex];
        gm.type = fourPlayers ? MyGameType.FourPlayer : MyGameType.TwoPlayer;
        gm.requiredPlayers = fourPlayers ? 4 : 2;
        var coins = MyPlayerData.GetCoins();
        // Compares with the smallest stake, not the chosen one. Offline, a player who could afford
        // a lower stake but not this one gets the notice below instead of a free match.
        if (offline && coins < StaticStrings.bidValues[0])
        {
            gm.payoutCoins = 0;
        }
        else if (coins < Stake)
        {
            ShowNotice(gm, "You don't have enough coins for this stake");
            // Leaves the screen open so that a lower stake can be picked.
            return;
        }
        else
        {
            gm.payoutCoins = Stake;
        }
        screen?.SetActive(false);
        if (offline)
        {
            gm.setMyData?.MatchPlayer();
            gm.setMyData?.setBackButton(false);
            OfflineMatch.Begin(gm.requiredPlayers, gm.mode, gm.type);
            return;
        }
        if (gm.playfabManager is not { } manager || !manager || !manager.CanPlayOnline)
        {
            // The screen was hidden above, before the connection was checked, so it has to be
            // shown again when no online match can start.
            screen?.SetActive(true);
            gm.connectionLost?.showDialog();
            return;
        }
        // Set only once the connection checks have passed, so a failed attempt leaves the flag as
        // it was.
        gm.offlineMode = false;
        gm.facebookManager?.startRandomGame();
    }

    private static void ShowNotice(GameManager gm, string text)
    {
        if (DialogGUIController.instance is { } shared)
        {
            shared.Show(text);
        }
        else
        {
            gm.dialog?.SetActive(true);
        }
    }

    private void Show()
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
            stakeText.text = Stake.ToString(CultureInfo.InvariantCulture);
        }
        if (stakePrev is not null)
        {
            // The arrows switch off at the ends of the table, so with a single stake both are off.
            stakePrev.interactable = stakeIndex > 0;
        }
        if (stakeNext is not null)
        {
            stakeNext.interactable = stakeIndex < StaticStrings.bidValues.Count - 1;
        }
    }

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
