/*
 * Plays whole offline matches with AutoButton, so no pawn is clicked, and checks what is left
 * afterwards. The first test follows the money and the statistics from the stake to the prize, in
 * the local coins as well as in the fake backend's record. The second compares journals to show
 * that a match is determined by its seed. Each match has its own MatchHost.
 */
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

public class WholeMatchTests
{
    [Theory]
    [InlineData(MyGameMode.Quick, 2, 3)]
    [InlineData(MyGameMode.Quick, 4, 5)]
    [InlineData(MyGameMode.Classic, 2, 8)]
    public void Offline_match_charges_the_stake_pays_the_place_and_records_the_game(MyGameMode mode, int players, int seed)
    {
        var backend = new FakeBackend();
        using var match = MatchHost.Start(mode, players, seed, botDice: [6, 3, 5, 1, 2, 6, 4, 4, 2, 5, 1, 3], prepare: manager =>
        {
            // The record has to be in the backend before GetUserData reads it, because
            // myPlayerData is built from that answer.
            backend.Records["me"] = MyPlayerData.InitialUserData(false);
            manager.backendService = backend;
            manager.reachability = () => true;
            backend.GetUserData(new GetUserDataRequest("me"), r => manager.myPlayerData = new MyPlayerData(r.Data, own: false), _ => { });
        });
        Assert.Equal(MatchHost.StartCoins - MatchHost.Stake, match.Get(MyPlayerData.GetCoins));

        match.Host.Click("Canvas/AutoButton");
        match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");

        var gui = match.Get(() => match.Gui);
        // FindIndex gives -1 when the player is not in the list, so the place becomes 0 and the
        // prize below 0.
        var place = gui.playersFinished.FindIndex(p => p.id == GameGUIController.LocalStandInId) + 1;
        var (first, second) = (gui.firstPlacePrize, gui.secondPlacePrize);
        // With two players the winner takes both stakes. With four, three stakes go to the first
        // and one to the second, so the prizes again add up to all the stakes paid.
        Assert.Equal(players == 2 ? (2 * MatchHost.Stake, 0) : (3 * MatchHost.Stake, MatchHost.Stake), (first, second));
        var prize = place == 1 ? first : place == 2 ? second : 0;
        Assert.Equal(MatchHost.StartCoins - MatchHost.Stake + prize, match.Get(MyPlayerData.GetCoins));
        Assert.Equal(players, match.FinishWindow.Shown!.Rows.Count);

        var stored = backend.Records["me"];
        Assert.Equal((MatchHost.StartCoins - MatchHost.Stake + prize).ToString(), stored["Coins"]);
        Assert.Equal("1", stored["GamesPlayed"]);
        Assert.Equal(prize.ToString(), stored["TotalEarnings"]);
        Assert.Equal(place == 1 ? "1" : "0", stored[players == 2 ? "TwoPlayerWins" : "FourPlayerWins"]);

        match.Host.Click("Canvas/FinishWindow/Window/Panel/LeaveButton");
        match.Host.Step();
        Assert.Equal("LoginSplash", match.Get(() => Dicewyn.Engine.Scenes.SceneManager.GetActiveScene().name));
        // The default of 1 differs from the expected 2, so a missing key fails the check.
        Assert.Equal(2, match.Get(() => PlayerPrefs.GetInt("GamesPlayed", 1)));
    }

    [Fact]
    public void Same_seed_plays_the_same_match()
    {
        Assert.Equal(Play(11), Play(11));
        // Guards against a journal that is the same for every seed, which would let the check
        // above pass without meaning.
        Assert.NotEqual(Play(11), Play(12));
    }

    private static string Play(int seed)
    {
        using var match = MatchHost.Start(MyGameMode.Quick, 4, seed, botDice: [6, 2, 5, 1, 3, 6, 4, 2]);
        var journal = new RecordingObserver();
        match.Do(() => match.Manager.matchObserver = journal);
        match.Host.Click("Canvas/AutoButton");
        match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");
        return string.Join("\n", journal.Lines);
    }
}
