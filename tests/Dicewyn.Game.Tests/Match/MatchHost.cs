using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Scenes;

namespace Dicewyn.Game.Tests.Match;

/// <summary>
/// The real match scene on the headless host: the local player ("LocalPlayer", seat 0, first to
/// move) against bots, offline. Tests drive it through the controller or the buttons.
/// </summary>
internal sealed class MatchHost : IDisposable
{
    public const int StartCoins = 10_000;
    public const int Stake = 500;

    private MatchHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public GameManager Manager => Host.World.GetSingleton<GameManager>();

    public LudoGameController Controller => Host.Client.Get<LudoGameController>("Canvas/GameSpecific");

    public GameGUIController Gui => Host.Client.Get<GameGUIController>("Canvas/GameGui");

    public GameFinishWindowController FinishWindow => Host.Client.Get<GameFinishWindowController>("Canvas/FinishWindow");

    public PlayerObject Seat(int seat) => Manager.playerObjects![seat];

    public LudoPawnController Pawn(int seat, int pawn) => Seat(seat).pawns[pawn];

    /// <param name="botDice">The bots' dice values, played in turn.</param>
    /// <param name="prepare">Further set-up of the game state before the scene loads.</param>
    /// <param name="dataFolder">The profile's folder; none keeps everything in memory.</param>
    public static MatchHost Start(MyGameMode mode, int players, int seed = 1, int[]? botDice = null, Action<GameManager>? prepare = null, string? dataFolder = null, bool drawn = true)
    {
        var host = new HeadlessHost(new WorldOptions { RandomSeed = seed, DataFolder = dataFolder }, new HeadlessOptions { MaxFrameTime = 60, PrepareDrawing = drawn });
        host.AddScene("LoginSplash", _ => { });
        host.AddScene(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
        host.Start("LoginSplash");
        using (host.World.Enter())
        {
            PlayerPrefs.SetInt("Coins", StartCoins);
            var manager = GameManager.Instance;
            manager.mode = mode;
            manager.requiredPlayers = players;
            manager.type = players == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
            manager.payoutCoins = Stake;
            manager.offlineMode = true;
            manager.firstPlayerInGame = 0;
            for (var slot = 0; slot < players - 1; slot++)
            {
                manager.opponentsIDs[slot] = "_BOT" + slot;
                manager.opponentsNames[slot] = "Bot " + slot;
                manager.opponentsAvatars[slot] = "avatar:" + (slot + 1);
            }
            manager.botDiceValues = [.. (botDice ?? [1])];
            manager.botDelays = [.. Enumerable.Repeat(2f, manager.botDiceValues.Count)];
            GameGUIController.ReturnScene = "LoginSplash";
            prepare?.Invoke(manager);
            SceneManager.LoadScene(GameSceneBuilder.SceneName);
        }
        var match = new MatchHost(host);
        host.WaitFor(() => GameObject.Find("Canvas/GameGui")?.GetComponent<GameGUIController>() is { AllPlayersReady: true }, 5, "the match to start");
        return match;
    }

    /// <summary>Runs the game until nothing moves or waits any more for a while.</summary>
    public void Settle(double seconds = 0.5) => Host.RunFor(seconds);

    public bool Active(string path) => Host.Client.Find(path) is not null;

    public string Text(string path) => Get(() => Host.Client.Get<Engine.UI.Text>(path).text);

    public void Do(Action action)
    {
        using (Host.World.Enter())
        {
            action();
        }
    }

    public T Get<T>(Func<T> read)
    {
        using (Host.World.Enter())
        {
            return read();
        }
    }

    /// <summary>Puts a pawn at a path index (or the yard) as if it had walked there.</summary>
    public void Place(int seat, int pawn, int index) => Do(() =>
    {
        var p = Pawn(seat, pawn);
        if (p.currentPosition >= 0)
        {
            p.path[p.currentPosition].RemovePawn(p);
        }
        p.currentPosition = index;
        p.isOnBoard = index >= 0;
        if (index >= 0)
        {
            p.path[index].AddPawn(p);
            p.UpdatePosition(p.path[index].Position);
        }
    });

    public void Dispose() => Host.Dispose();
}
