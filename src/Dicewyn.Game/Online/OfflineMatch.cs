using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Online;

/// <summary>
/// A match on this device against bots, without the room service: bots take the free opponent
/// slots one by one and the match scene loads four seconds after the start.
/// </summary>
public sealed class OfflineMatch : Behaviour
{
    public const string ObjectName = "OfflineMatch";
    public const float LoadDelay = 4f;

    /// <summary>Starts an offline match with the current mode, type and player count.</summary>
    public static void Begin(int requiredPlayers, MyGameMode mode, MyGameType type)
    {
        var manager = GameManager.Instance;
        manager.resetAllData();
        manager.requiredPlayers = requiredPlayers;
        manager.mode = mode;
        manager.type = type;
        manager.offlineMode = true;
        var host = GameObject.Find(ObjectName);
        if (host is null)
        {
            host = new GameObject(ObjectName);
            DontDestroyOnLoad(host);
        }
        (host.GetComponent<OfflineMatch>() ?? host.AddComponent<OfflineMatch>()).PlayOffline();
    }

    public void PlayOffline()
    {
        var manager = GameManager.Instance;
        var (values, delays) = BotScript.drawBotMoves(() => GameRandom.Range(1, 7), GameRandom.Range, manager.playerTime);
        manager.roomOwner = true;
        for (var slot = 0; slot <= manager.requiredPlayers - 2 && slot < manager.opponentsIDs.Count; slot++)
        {
            if (manager.opponentsIDs[slot] is null)
            {
                StartCoroutine(AddBot(slot));
            }
        }
        manager.botDiceValues = values;
        manager.botDelays = delays;
        // The matchmaking screen, where there is one, shows the bots coming at once.
        manager.controlAvatars?.ShowOffline(LoadDelay);
        Invoke(nameof(LoadGameScene), LoadGameScene, LoadDelay);
    }

    /// <summary>One bot enters the slot after slot + (0 to 0.9) seconds.</summary>
    public IEnumerator AddBot(int slot)
    {
        yield return new WaitForSeconds(slot + GameRandom.Range(0f, 0.9f));
        var manager = GameManager.Instance;
        var table = StaticGameVariablesController.AvatarHandles();
        manager.opponentsAvatars[slot] = table.Length > 1 ? table[GameRandom.Range(0, table.Length - 1)] : table.FirstOrDefault();
        manager.opponentsIDs[slot] = "_BOT" + slot.ToString(CultureInfo.InvariantCulture);
        manager.opponentsNames[slot] = "Guest" + GameRandom.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);
        manager.controlAvatars?.ShowOfflineSeat(slot);
    }

    public void LoadGameScene()
    {
        var manager = GameManager.Instance;
        manager.GameScene = "GameScene";
        if (!manager.gameSceneStarted)
        {
            manager.gameSceneStarted = true;
            SceneManager.LoadScene(manager.GameScene);
        }
    }
}
