/*
 * Drives the matchmaking screen of a headless client that runs the real menu scene, and reads the
 * texts and objects under MatchPlayersCanvas as they change with simulated time. One test starts
 * an offline match and follows it until the game scene loads; the other starts an online search
 * and cancels it. xUnit builds a new instance for each test, so the host, coins and player name
 * set in the constructor start afresh each time. Game state is read and written inside the host's
 * world scope, mostly through Get and TextOf.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Scenes;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

/// <summary>The matchmaking screen tells what is searched, who came and how long until the match or the bots.</summary>
public sealed class MatchmakingScreenTests : IDisposable
{
    private readonly HeadlessHost host;

    public MatchmakingScreenTests()
    {
        host = new HeadlessHost(new WorldOptions { Name = "matchmaking", RandomSeed = 5 });
        host.AddScene(GameScenes.MenuScene, MenuSceneBuilder.Build);
        // An empty builder is enough here: the offline test only checks that this scene becomes
        // active, not what it holds.
        host.AddScene(GameScenes.GameScene, _ => { });
        host.Start(GameScenes.MenuScene);
        using (host.World.Enter())
        {
            PlayerPrefs.SetInt("Coins", 10_000);
            GameManager.Instance.nameMy = "Marigold";
        }
        host.RunFor(0.1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Enters the world just for the one read, so the delegate should return a finished value and
    /// not something to be queried after the scope has closed.
    /// </summary>
    private T Get<T>(Func<T> read)
    {
        using (host.World.Enter())
        {
            return read();
        }
    }

    private string TextOf(string path) => Get(() => host.Client.Get<Text>(path).text);

    [Fact]
    public void Play_offline_shows_the_bots_coming_at_once_and_counts_down_to_the_match()
    {
        using (host.World.Enter())
        {
            // The stake is set before the match begins because the info line checked below has to
            // show it.
            GameManager.Instance.payoutCoins = 500;
            OfflineMatch.Begin(2, MyGameMode.Classic, MyGameType.TwoPlayer);
        }
        host.Step();
        Assert.True(Get(() => host.Client.Find("MatchPlayersCanvas") is { activeSelf: true }));
        Assert.Equal(ControlAvatars.OfflineTitle, TextOf("MatchPlayersCanvas/Title"));
        Assert.Equal("Classic - 2 players - stake 500 coins", TextOf("MatchPlayersCanvas/MatchInfo"));
        Assert.Equal("Marigold", TextOf("MatchPlayersCanvas/MyPlace/Name"));
        Assert.Equal("The match starts in " + ((int)OfflineMatch.LoadDelay) + " s", TextOf("MatchPlayersCanvas/Countdown"));

        // The opponent's name is compared with the one held by GameManager, since the test does
        // not know beforehand which name the bot gets.
        host.RunFor(1.5);
        var bot = Get(() => GameManager.Instance.opponentsNames[0]);
        Assert.NotNull(bot);
        Assert.Equal(bot, TextOf("MatchPlayersCanvas/Place0/Name"));
        Assert.True(Get(() => host.Client.Find("MatchPlayersCanvas/Place0/Avatar") is { activeSelf: true }));
        Assert.Equal("The match starts in 3 s", TextOf("MatchPlayersCanvas/Countdown"));
        // Two seats: the own place and the one opponent stand centred, the other places are away.
        Assert.Null(Get(() => host.Client.Find("MatchPlayersCanvas/Place1")));
        // Offsets that mirror each other around the centre add up to zero, for example -120 and
        // 120.
        Assert.Equal(0f, Get(() => host.Client.Find("MatchPlayersCanvas/MyPlace")!.transform.anchoredPosition.X + host.Client.Find("MatchPlayersCanvas/Place0")!.transform.anchoredPosition.X));

        host.WaitFor(() => Engine.Scenes.SceneManager.GetActiveScene().name == GameScenes.GameScene, 5, "the match");
    }

    [Fact]
    public void Cancel_stays_as_cancelling_until_the_cancel_is_done()
    {
        using (host.World.Enter())
        {
            GameManager.Instance.type = MyGameType.FourPlayer;
            GameManager.Instance.payoutCoins = 1000;
            GameManager.Instance.setMyData!.MatchPlayer();
        }
        host.Step();
        Assert.Equal(ControlAvatars.SearchTitle, TextOf("MatchPlayersCanvas/Title"));
        Assert.Equal("Classic - 4 players - stake 1000 coins", TextOf("MatchPlayersCanvas/MatchInfo"));
        Assert.StartsWith("Bots take the free seats in ", TextOf("MatchPlayersCanvas/Countdown"), StringComparison.Ordinal);

        host.Click("MatchPlayersCanvas/CancelButton");
        Assert.Null(Get(() => host.Client.Find("MatchPlayersCanvas/CancelButton")));
        Assert.Equal(ControlAvatars.CancellingText, TextOf("MatchPlayersCanvas/CancellingButton/Text"));
        // The placeholder button goes only once the cancel has finished, which the test expects
        // within 3.1 seconds.
        host.RunFor(3.1);
        Assert.Null(Get(() => host.Client.Find("MatchPlayersCanvas/CancellingButton")));
    }
}
