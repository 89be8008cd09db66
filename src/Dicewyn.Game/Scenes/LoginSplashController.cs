using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Scenes;

/// <summary>Runs the login scene's buttons; Escape here, the first screen, asks before closing the game.</summary>
public sealed class LoginSplashController : Behaviour
{
    public Button? PlayButton;

    public Text? Note;

    public Menu.QuitConfirmation? quitDialog;

    /// <summary>Labels of the offline match's options: rule set and number of players.</summary>
    public Text? ModeLabel;
    public Text? PlayersLabel;

    private static readonly MyGameMode[] modes = [MyGameMode.Classic, MyGameMode.Master, MyGameMode.Quick];
    private int modeIndex;
    private int players = 4;

    protected override void OnEnable() => Engine.Input.Input.back += Back;

    protected override void OnDisable() => Engine.Input.Input.back -= Back;

    protected override void Start()
    {
        ShowOptions();
        if (!GameScenes.IsBuilt(GameScenes.GameScene) && PlayButton is not null)
        {
            PlayButton.interactable = false;
            if (Note is not null)
            {
                Note.text = "The offline match is not ready yet";
            }
        }
    }

    public void NextMode()
    {
        modeIndex = (modeIndex + 1) % modes.Length;
        ShowOptions();
    }

    public void NextPlayers()
    {
        players = players == 4 ? 2 : 4;
        ShowOptions();
    }

    /// <summary>
    /// Starts a match against bots on this computer with the chosen options. The stake is the
    /// smallest one when the balance covers it; otherwise the match is played for nothing, so that
    /// a balance never goes below zero.
    /// </summary>
    public void PlayOffline()
    {
        if (!GameScenes.IsBuilt(GameScenes.GameScene) || PlayButton is not { interactable: true })
        {
            return;
        }
        PlayButton.interactable = false;
        var stake = StaticStrings.bidValues[0];
        GameManager.Instance.payoutCoins = MyPlayerData.GetCoins() >= stake ? stake : 0;
        GameGUIController.ReturnScene = GameScenes.LoginSplash;
        if (Note is not null)
        {
            Note.text = "The bots are taking their seats...";
        }
        OfflineMatch.Begin(players, modes[modeIndex], players == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer);
    }

    private void ShowOptions()
    {
        if (ModeLabel is not null)
        {
            ModeLabel.text = modes[modeIndex].ToString();
        }
        if (PlayersLabel is not null)
        {
            PlayersLabel.text = players.ToString(System.Globalization.CultureInfo.InvariantCulture) + " players";
        }
    }

    private void Back()
    {
        if (quitDialog is not null)
        {
            quitDialog.Show();
        }
        else
        {
            Application.Quit();
        }
    }
}
