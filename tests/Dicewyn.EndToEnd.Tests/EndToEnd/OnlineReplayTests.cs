using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Engine;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Replays;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

[Collection(GameServerCollection.Name)]
public sealed class OnlineReplayTests(GameServer server)
{
    [Fact]
    public void An_online_match_is_kept_by_both_players_and_replays_at_8x_to_the_same_end_without_touching_coins()
    {
        using var players = new Players(server);
        var first = players.Guest();
        var second = players.Guest();
        first.Search(MyGameMode.Quick, 2, 500);
        players.Wait(() => first.InRoom, 30, "a room");
        second.Search(MyGameMode.Quick, 2, 500);
        players.Wait(() => first.Scene == "GameScene" && second.Scene == "GameScene", 30, "the match");
        first.AutoPlay = true;
        second.AutoPlay = true;
        players.Wait(() => first.MatchEnded && second.MatchEnded, 6 * 3600, "the end of the match");
        var order = first.FinishOrder.ToArray();
        Assert.Equal(2, order.Length);
        var board = first.Read(() => Screen()!.FinalBoard().Select(p => p.ToArray()).ToArray());
        first.AutoPlay = false;
        second.AutoPlay = false;
        first.LeaveMatch();
        second.LeaveMatch();
        players.Group.RunFor(2);

        var kept = first.Read(ReplayLibrary.List);
        var entry = Assert.Single(kept);
        Assert.Null(entry.Problem);
        Assert.True(entry.Replay!.Online);
        Assert.Single(second.Read(ReplayLibrary.List));
        var coins = first.Coins;

        first.Do(() => ReplayLauncher.Play(entry.Replay, entry.FileName, "MenuScene", speed: 8f));
        players.Wait(() => first.Read(() => Screen() is { Playback: not null, FinishWindowActive: true }), 6 * 3600, "the replay's end");
        Assert.Null(first.Read(() => Screen()!.ReplayProblem));
        Assert.Equal(order, first.Read(() => Screen()!.Turns.FinishingOrder.ToArray()));
        Assert.Equal(board, first.Read(() => Screen()!.FinalBoard().Select(p => p.ToArray()).ToArray()));
        Assert.Equal(coins, first.Coins);
        Assert.Single(first.Read(ReplayLibrary.List));
    }

    private static GameGUIController? Screen() => GameObject.Find("Canvas/GameGui")?.GetComponent<GameGUIController>();
}
