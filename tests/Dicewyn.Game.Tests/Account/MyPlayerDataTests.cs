using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Account;

public sealed class MyPlayerDataTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly WorldScope scope;

    public MyPlayerDataTests()
    {
        host = new HeadlessHost(options: new HeadlessOptions { StartTime = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc) });
        scope = host.World.Enter();
    }

    public void Dispose()
    {
        scope.Dispose();
        host.Dispose();
    }

    private static MyPlayerData Record(params (string Key, string Value)[] entries) =>
        new(entries.ToDictionary(e => e.Key, e => new UserDataRecord(e.Value, DateTime.UnixEpoch, UserDataPermission.Public), StringComparer.Ordinal), own: false);

    [Fact]
    public void Stored_values_are_read_back()
    {
        var record = Record(("PlayerName", "Mara"), ("TotalEarnings", "12345"), ("FortuneWheelLastFreeTime", "638000000000000000"),
            ("GamesPlayed", "7"), ("TwoPlayerWins", "3"), ("FourPlayerWins", "x"));
        Assert.Equal("Mara", record.GetPlayerName());
        Assert.Equal(12345, record.GetTotalEarnings());
        Assert.Equal(638000000000000000L, record.GetLastFortuneTime());
        Assert.Equal(7, record.GetPlayedGamesCount());
        Assert.Equal(3, record.GetTwoPlayerWins());
        Assert.Equal(0, record.GetFourPlayerWins());
        Assert.Equal("error", record.GetEmoji());
    }

    [Fact]
    public void Missing_values_fall_back()
    {
        var record = Record();
        Assert.Equal("Guest", record.GetPlayerName());
        Assert.Equal(0, record.GetTotalEarnings());
        Assert.Equal(Clock.UtcNow.ToLocalTime().Ticks, record.GetLastFortuneTime());
        Assert.Equal(-1, new MyPlayerData().GetPlayedGamesCount());
    }

    [Fact]
    public void Coins_change_locally_and_are_mirrored_into_the_record()
    {
        var backend = new FakeBackend();
        var manager = GameManager.Instance;
        manager.backendService = backend;
        manager.reachability = () => true;
        manager.myPlayerData = Record(("Coins", "1200"));
        PlayerPrefs.SetInt("Coins", 1200);

        MyPlayerDataCoins.addCoinsRequest(-500);

        Assert.Equal(700, MyPlayerData.GetCoins());
        Assert.Equal("700", manager.myPlayerData.Value("Coins"));
        Assert.Equal("700", Assert.Single(backend.Writes)["Coins"]);
    }

    [Fact]
    public void Without_network_only_the_local_entries_change()
    {
        var backend = new FakeBackend();
        var manager = GameManager.Instance;
        manager.backendService = backend;
        manager.reachability = () => false;
        manager.myPlayerData = Record(("Coins", "10"));
        MyPlayerDataCoins.addCoinsRequest(5);
        Assert.Equal("5", manager.myPlayerData.Value("Coins"));
        Assert.Empty(backend.Writes);
    }

    [Fact]
    public void A_bot_seat_gets_made_up_statistics_and_no_request()
    {
        var backend = new FakeBackend();
        GameManager.Instance.backendService = backend;
        GameManager.Instance.reachability = () => true;
        for (var i = 0; i < 50; i++)
        {
            var seat = new PlayerObject("Guest1", "x_BOT" + i, null);
            Assert.True(seat.isBot);
            var coins = int.Parse(seat.data.Value("Coins")!);
            Assert.InRange(coins, 1000, 999900);
            Assert.Equal(0, coins % 100);
            Assert.InRange(seat.data.GetPlayedGamesCount(), 500, 999);
        }
        Assert.Empty(backend.Writes);
    }
}
