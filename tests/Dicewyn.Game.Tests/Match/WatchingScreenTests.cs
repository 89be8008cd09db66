using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.View;
using Dicewyn.Game.Replays;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

public sealed class WatchingScreenTests
{
    [Fact]
    public void A_spectators_screen_shows_the_friends_match_from_its_corner_and_sends_and_pays_nothing()
    {
        var room = new FakeRoomService("me", "Ann", "Bob") { LocalPlayer = null };
        using var match = MatchHost.Start(MyGameMode.Classic, 2, prepare: gm =>
        {
            gm.roomService = room;
            gm.offlineMode = false;
            gm.watching = true;
            gm.watchedPlayer = "Bob";
            gm.watchedSeats = [new ReplaySeat("Ann", "Ann", null), new ReplaySeat("Bob", "Bob", null)];
            gm.readyPlayersCount = 2;
            gm.firstPlayerInGame = 1;
        });
        var banner = match.Host.Client.Get<TurnBanner>(MatchView.ObjectPath);

        // Bob's corner is the bottom one, and it is Bob's turn, not the spectator's.
        Assert.Equal(1, match.Get(() => match.Gui.myIndex));
        Assert.Equal(1, match.Get(() => match.Gui.currentPlayerIndex));
        Assert.Equal("Watching Bob's match", match.Text("Canvas/WatchersLabel/Text"));
        Assert.Equal("Bob's turn", match.Get(() => banner.Shown));
        Assert.False(match.Get(() => match.Seat(1).dice!.button!.interactable));
        Assert.False(match.Active("Canvas/ChatButton"));

        // Bob's clock runs out again and again: only Bob's own client ends his turn, and nothing is sent or paid.
        match.Settle(90);
        Assert.Equal(1, match.Get(() => match.Gui.currentPlayerIndex));
        Assert.Empty(room.Raised);
        Assert.Equal(MatchHost.StartCoins, match.Get(() => PlayerPrefs.GetInt("Coins", 0)));
    }
}
