/*
 * Tests how a player's stored record is read and how coin changes travel between the local
 * balance, the record and the backend. The constructor enters a headless host's world for the
 * whole test, so the manager, preferences and pending coins used by the tests are that world's
 * own. In the coin tests the fake backend can hold its writes back, and Answer then accepts or
 * refuses them one by one. That lets a test place a change before, during or after a write.
 */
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
        // A fixed start on the virtual clock gives the time-based fallback a definite value.
        host = new HeadlessHost(options: new HeadlessOptions { StartTime = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc) });
        scope = host.World.Enter();
    }

    public void Dispose()
    {
        // The scope is left before its host is disposed, the reverse of the order in the
        // constructor.
        scope.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Builds a record from plain key and value pairs. A repeated key throws, because ToDictionary
    /// accepts no duplicates.
    /// </summary>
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
        // "x" is not a number and reads as 0, while the emoji entry is missing altogether and
        // reads as "error".
        Assert.Equal(0, record.GetFourPlayerWins());
        Assert.Equal("error", record.GetEmoji());
    }

    [Fact]
    public void Missing_values_fall_back()
    {
        var record = Record();
        Assert.Equal("Guest", record.GetPlayerName());
        Assert.Equal(0, record.GetTotalEarnings());
        // Both sides read the virtual clock, which does not advance between the two calls, so
        // exact equality holds.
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
        // The balance exists twice, as a local preference and in the record; both start at 1200,
        // and the change of -500 must bring both to 700.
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
        // No local balance was set, so the 5 is added to 0 and replaces the record's 10: the local
        // balance is the base, not the record.
        Assert.Equal("5", manager.myPlayerData.Value("Coins"));
        Assert.Empty(backend.Writes);
    }

    // Each case: coin changes with whether their write is applied (null: no network), then a sign-in
    // whose record holds what the server has; the balance after it and the pending amount left.
    [Theory]
    [InlineData("-500:null,+1000:null", 2000, 2500, 0)]
    [InlineData("-500:false", 2000, 1500, 0)]
    [InlineData("-500:false,+200:true", 1700, 1700, 0)]
    [InlineData("-500:true,+200:null", 1500, 1700, 0)]
    public void Coin_changes_the_record_did_not_take_are_applied_on_top_at_the_next_sign_in(string changes, int record, int balance, int pendingAfter)
    {
        var backend = new FakeBackend { HoldWrites = true };
        var manager = GameManager.Instance;
        manager.backendService = backend;
        manager.myPlayerData = Record(("Coins", "2000"));
        PlayerPrefs.SetInt("Coins", 2000);
        // Counts only changes made with a network. The others send no write, so they have no
        // answer to give.
        var held = 0;
        var answers = new List<bool>();
        foreach (var change in changes.Split(','))
        {
            var (amount, written) = (int.Parse(change.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture), change.Split(':')[1]);
            manager.reachability = () => written != "null";
            MyPlayerDataCoins.addCoinsRequest(amount);
            if (written != "null")
            {
                answers.Add(written == "true");
                held++;
            }
        }
        // Answers come only after all changes are made. In "-500:false,+200:true" the refused 500
        // stays owed, and the second write then carries the full 1700, which settles it.
        for (var i = 0; i < held; i++)
        {
            backend.Answer(i, answers[i]);
        }
        // Writes must now go through at once, since adopting the record sends the corrected
        // balance, and that clears the pending amount.
        manager.reachability = () => true;
        backend.HoldWrites = false;

        // With "-500:null,+1000:null" the pending sum is +500, so a record of 2000 becomes 2500.
        // With "-500:true,+200:null" only the 200 is still owed on top of 1500.
        MyPlayerDataCoins.AdoptRecord(record);

        Assert.Equal(balance, MyPlayerData.GetCoins());
        Assert.Equal(pendingAfter, PendingCoins.Amount);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), backend.Records["me"]["Coins"]);
    }

    [Fact]
    public void A_change_made_while_a_write_is_on_its_way_follows_it_with_the_newest_balance()
    {
        var backend = new FakeBackend { HoldWrites = true };
        var manager = GameManager.Instance;
        manager.backendService = backend;
        manager.reachability = () => true;
        manager.myPlayerData = Record(("Coins", "2000"));
        PlayerPrefs.SetInt("Coins", 2000);
        MyPlayerDataCoins.addCoinsRequest(-500);
        MyPlayerDataCoins.addCoinsRequest(300);
        MyPlayerDataCoins.addCoinsRequest(100);
        Assert.Single(backend.Writes);

        // Answering the first write releases the second. The 300 and 100 made meanwhile go out
        // together: 1500 + 300 + 100 = 1900.
        backend.Answer(0, apply: true);
        backend.Answer(1, apply: true);

        Assert.Equal(["1500", "1900"], backend.Writes.Select(w => w["Coins"]));
        Assert.Equal("1900", backend.Records["me"]["Coins"]);
        Assert.Equal(0, PendingCoins.Amount);
    }

    [Fact]
    public void A_bot_seat_gets_made_up_statistics_and_no_request()
    {
        var backend = new FakeBackend();
        GameManager.Instance.backendService = backend;
        GameManager.Instance.reachability = () => true;
        // The statistics are random, so many seats are made to test the ranges; coins must also be
        // whole hundreds.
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
