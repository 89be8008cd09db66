/*
 * Sets up GameManager as an offline match with the kept match's settings, attaches a
 * ReplayPlayback and loads the match scene. ReplayControls calls it again for a jump, passing the
 * turn and the current speed.
 */
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;

namespace Dicewyn.Game.Replays;

/// <summary>Opens a kept match on the match screen, from its start or from a turn.</summary>
public static class ReplayLauncher
{
    public const string MatchScene = "GameScene";

    /// <param name="returnScene">Where leaving the replay goes.</param>
    public static void Play(MatchReplay replay, string fileName, string returnScene, int jumpToTurn = 0, float speed = 1f, bool paused = false)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var manager = GameManager.Instance;
        // Comes before the assignments below, so that the reset cannot undo them.
        manager.resetAllData();
        manager.offlineMode = true;
        manager.roomOwner = false;
        manager.mode = replay.Mode;
        manager.requiredPlayers = replay.Seats.Count;
        // Three seats also count as FourPlayer; requiredPlayers keeps the exact number.
        manager.type = replay.Seats.Count == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        manager.payoutCoins = replay.Stake;
        manager.firstPlayerInGame = replay.FirstSeat;
        manager.botDiceValues = [];
        manager.botDelays = [];
        manager.replay = new ReplayPlayback(replay, fileName, jumpToTurn) { Speed = speed, Paused = paused };
        GameGUIController.ReturnScene = returnScene;
        manager.GameScene = MatchScene;
        manager.gameSceneStarted = true;
        // Comes last: ReplayControls, for one, hides itself on start when the manager has no
        // replay.
        SceneManager.LoadScene(MatchScene);
    }
}
