using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Menu;

/// <summary>
/// "Play again": leaves the match like "Continue" and, once the menu is back, starts a match of the
/// same rule set, size and stake, against bots on this device or through matchmaking as before.
/// </summary>
public sealed class FinishWindowPlayAgain : Behaviour
{
    public const string ObjectName = "PlayAgain";

    private MyGameMode mode;
    private MyGameType type;
    private int players;
    private int stake;
    private bool offline;
    private string scene = GameGUIController.ReturnScene;

    public static void Request(GameGUIController gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        var manager = GameManager.Instance;
        var host = new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        var request = host.AddComponent<FinishWindowPlayAgain>();
        request.mode = manager.mode;
        request.type = manager.type;
        request.players = manager.requiredPlayers;
        request.stake = manager.payoutCoins;
        request.offline = manager.offlineMode;
        request.scene = GameGUIController.ReturnScene;
        SceneManager.sceneLoaded += request.OnSceneLoaded;
        gui.LeaveGame(true);
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene loaded)
    {
        if (!string.Equals(loaded.name, scene, StringComparison.Ordinal))
        {
            return;
        }
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Destroy(gameObject);
        var manager = GameManager.Instance;
        manager.mode = mode;
        manager.type = type;
        manager.requiredPlayers = players;
        manager.payoutCoins = stake;
        if (PlayerPrefs.GetInt("Coins", 0) < stake)
        {
            // The balance no longer covers the stake: the menu offers the choice again.
            return;
        }
        if (offline)
        {
            OfflineMatch.Begin(players, mode, type);
        }
        else
        {
            manager.offlineMode = false;
            manager.facebookManager?.startRandomGame();
        }
    }
}
