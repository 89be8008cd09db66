/*
 * Checks the win rate text and the numbers shown in the player's own profile window. The long test
 * plays two offline matches on autoplay, works out from each finish order what the profile should
 * gain, and compares those totals with the window's texts. It does not presume who wins, so the
 * expected values are gathered while the matches run.
 */
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class ProfileTests
{
    /// <summary>
    /// Zero matches played gives 0% even with wins recorded, so nothing is divided by zero. Exact
    /// halves go to the even number: 1 of 8 is 12.5 and shows 12%, while 3 of 8 is 37.5 and shows
    /// 38%.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0%")]
    [InlineData(3, 0, "0%")]
    [InlineData(0, 5, "0%")]
    [InlineData(3, 7, "43%")]
    [InlineData(1, 8, "12%")]
    [InlineData(3, 8, "38%")]
    [InlineData(2, 2, "100%")]
    public void Win_rate(int wins, int played, string shown) => Assert.Equal(shown, PlayerInfoController.WinRate(wins, played));

    [Fact]
    public void After_two_played_matches_the_own_profile_shows_their_numbers()
    {
        var backend = new FakeBackend();
        using var menu = MenuHost.Start(coins: 10_000, backend: backend);
        // The record has to exist under "me" before GetUserData asks for it; the callback then
        // makes it the manager's player data, so the counts start from the initial values.
        menu.Do(() => backend.Records["me"] = MyPlayerData.InitialUserData(false));
        menu.Do(() => backend.GetUserData(new GetUserDataRequest("me"), r => menu.Manager.myPlayerData = new MyPlayerData(r.Data, own: true), _ => { }));

        var wins = 0;
        var earnings = 0;
        var fourPlayerWins = 0;
        for (var match = 0; match < 2; match++)
        {
            menu.Click("MenuCanvas/Main/PlayOfflineButton");
            menu.Click("GameConfiguration/Panel/PlayButton");
            menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "GameScene", 10, "the match");
            menu.Host.RunFor(1);
            menu.Host.Click("Canvas/AutoButton");
            menu.Host.WaitFor(() => menu.Host.Client.Find("Canvas/FinishWindow/Window") is not null, 6 * 3600, "the finish window");
            var gui = menu.Host.Client.Get<GameGUIController>("Canvas/GameGui");
            // FindIndex gives -1 for a player missing from the list, so place becomes 0 and earns
            // no prize. The first entry gives place 1.
            var place = menu.Get(() => gui.playersFinished.FindIndex(p => p.id == GameGUIController.LocalStandInId) + 1);
            wins += place == 1 ? 1 : 0;
            fourPlayerWins += place == 1 && menu.Manager.requiredPlayers == 4 ? 1 : 0;
            // Prizes are read before the Leave button is clicked, because leaving loads the menu
            // scene and the match's controller belongs to the scene being left.
            earnings += place switch
            {
                1 => menu.Get(() => gui.firstPlacePrize),
                2 => menu.Get(() => gui.secondPlacePrize),
                _ => 0,
            };
            menu.Host.Click("Canvas/FinishWindow/Window/Panel/LeaveButton");
            menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "MenuScene", 5, "the menu");
            menu.Host.RunFor(0.5);
        }

        menu.Click("MenuCanvas/Main/ProfileButton");
        const string values = "PlayerInfoWindow/Panel/";
        Assert.Equal("2", menu.Text(values + "GamesplayedValue"));
        Assert.Equal(wins.ToString(), menu.Text(values + "GameswonValue"));
        // A win without four required players is expected under two-player wins, so the two lines
        // add up to the total.
        Assert.Equal((wins - fourPlayerWins).ToString(), menu.Text(values + "Two-playerwinsValue"));
        Assert.Equal(fourPlayerWins.ToString(), menu.Text(values + "Four-playerwinsValue"));
        Assert.Equal(PlayerInfoController.WinRate(wins, 2), menu.Text(values + "WinrateValue"));
        Assert.Equal(earnings.ToString(), menu.Text(values + "TotalearningsValue"));
        Assert.Equal(menu.Get(MyPlayerData.GetCoins).ToString(), menu.Text(values + "CoinsValue"));
        Assert.Equal(menu.Manager.nameMy, menu.Text(values + "PlayerName"));
        Assert.True(menu.Active(values + "EditProfileButton"));
        Assert.False(menu.Active(values + "AddFriendButton"));
    }
}
