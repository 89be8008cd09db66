using Dicewyn.Game.Core;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>Public matches the online tests play in.</summary>
public static class OnlineMatches
{
    /// <summary>
    /// Two humans and two bots in a Quick match, both played by their auto-players and under way (eight board
    /// changes); the first human's room connection may run through a link the test controls.
    /// </summary>
    public static (OnlineClient First, OnlineClient Second) TwoHumansUnderWay(Players players, int stake, Uri? firstRoomLink = null)
    {
        ArgumentNullException.ThrowIfNull(players);
        var first = players.Guest(roomLink: firstRoomLink);
        var second = players.Guest();
        OnlineClient[] both = [first, second];
        foreach (var client in both)
        {
            client.Search(MyGameMode.Quick, 4, stake);
            players.Wait(() => client.InRoom || client.Scene == "GameScene", 60, "a room for " + client.Name);
        }
        players.Wait(() => both.All(c => c.Scene == "GameScene"), 60, "the match");
        Assert.Equal(first.Room?.Name, second.Room?.Name);
        foreach (var client in both)
        {
            client.AutoPlayAhead();
        }
        players.Wait(() => both.All(c => c.Hashes.Count >= 8), 600, "the match under way");
        return (first, second);
    }
}
