/*
 * Covers the fortune wheel at two levels. The draw, the landing angle, the easing and the
 * countdown text are called directly as plain functions, with a seeded random source where chance
 * matters. The paid spin, the free spin and the reminder run in a hosted menu, where coins,
 * preferences and recorded notification calls are read back after letting time pass. Waiting is
 * split in two: RunFor plays frames for a spin, while Clock.Advance jumps over the hours of the
 * countdown.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class FortuneWheelTests
{
    private const string Window = "FortuneWheelWindow";
    private const string Side = Window + "/Panel/Side/";
    /// <summary>
    /// A win in the menu must be one of these; the order plays no part in the check.
    /// </summary>
    private static readonly int[] ScenePrizes = [100, 500, 150, 1000, 200, 3000, 250, 300];

    /// <summary>
    /// Lengths 8, 4, 3 and 2 give 7, 3, 2 and 1 degrees of freedom. A table of another length needs
    /// its own critical value in the test, as the fallback there holds for 7.
    /// </summary>
    public static TheoryData<int[]> Tables => new()
    {
        new[] { 25, 8, 20, 5, 18, 2, 12, 10 },
        new[] { 100, 100, 100, 100 },
        new[] { 50, 30, 1 },
        new[] { 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Over_100000_spins_every_sector_wins_its_weights_share(int[] weights)
    {
        // The fixed seed makes each run draw the same numbers; with a random one, a correct draw
        // would still fail about once in a hundred runs per table.
        var random = new RandomSource(20261223);
        var wins = new int[weights.Length];
        const int spins = 100_000;
        for (var i = 0; i < spins; i++)
        {
            wins[FortuneWheelDraw.Draw(weights, random.Range)]++;
        }
        var total = (double)weights.Sum();
        // Sums (wins - expected)² / expected. For weights 1 and 1, 50,000 wins each are expected;
        // 50,200 and 49,800 would give 0.8 + 0.8 = 1.6, well under 6.635. The product spins * w is
        // computed as an int, so weights must stay below 21,475.
        var chi = weights.Select((w, k) => Math.Pow(wins[k] - spins * w / total, 2) / (spins * w / total)).Sum();
        // Chi-square at p = 0.01 for 1, 2, 3 and 7 degrees of freedom.
        var critical = (weights.Length - 1) switch { 1 => 6.635, 2 => 9.210, 3 => 11.345, _ => 18.475 };
        Assert.True(chi < critical, $"chi-square {chi:F2} for {string.Join(",", wins)}");
        // Even the rarest sector, weight 1 of 81, expects about 1,235 wins.
        Assert.All(wins, w => Assert.True(w > 0));
    }

    [Fact]
    public void The_draw_covers_the_whole_range_and_lands_on_sector_angles()
    {
        int[] four = [100, 100, 100, 100];
        // Rolls run from 1 to the weight total, both included: 100 still belongs to sector 0 and
        // 101 starts sector 1.
        Assert.Equal([0, 0, 1, 2, 3, 3], new[] { 1, 100, 101, 300, 301, 400 }.Select(r => FortuneWheelDraw.Pick(four, r)));
        // The random function throws, which proves that a single sector is returned without asking
        // for a number.
        Assert.Equal(0, FortuneWheelDraw.Draw([1], (_, _) => throw new InvalidOperationException("no draw for one sector")));
        // Sector k lands at k + 1 steps, so the last of 8 ends on the full 360 and not on 0.
        Assert.Equal(360, FortuneWheelDraw.LandingAngle(0, 1));
        Assert.Equal([45, 360], new[] { 0, 7 }.Select(k => FortuneWheelDraw.LandingAngle(k, 8)));
        // The step is a whole number of degrees: 360 / 7 is cut to 51, and 7 * 51 = 357.
        Assert.Equal(357, FortuneWheelDraw.LandingAngle(6, 7));
        Assert.Equal(0f, FortuneWheelDraw.Ease(0f));
        Assert.Equal(1f, FortuneWheelDraw.Ease(1f), 5);
        Assert.Equal(0.5f, FortuneWheelDraw.Ease(0.5f), 5);
    }

    [Fact]
    public void The_scene_table_makes_a_free_spin_worth_about_300_coins()
    {
        var table = Dicewyn.Game.Scenes.MenuSceneFortuneWheel.SectorTable;
        Assert.Equal(8, table.Count);
        // The expected prize is each sector's coins times its weight, divided by the weight total.
        // Changing either column of the scene table can move it out of the band.
        var mean = table.Sum(s => (double)s.Coins * s.Weight) / table.Sum(s => s.Weight);
        Assert.InRange(mean, 290, 310);
    }

    [Theory]
    [InlineData(10, "00:00:10")]
    [InlineData(3 * 3600, "03:00:00")]
    [InlineData(3600 + 120 + 3, "01:02:03")]
    [InlineData(2 * 86400, "2d 00:00:00")]
    [InlineData(86400 + 5, "1d 00:00:05")]
    public void The_countdown_counts_days_too(int seconds, string shown) =>
        Assert.Equal(shown, FortuneWheelDraw.Countdown(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_paid_spin_takes_the_cost_once_and_pays_one_prize_when_it_stops()
    {
        using var menu = MenuHost.Start(coins: 1000);
        menu.Click("MenuCanvas/Main/FortuneWheelButton");
        Assert.True(menu.Active(Side + "PaidTurnButton"));
        Assert.False(menu.Active(Side + "FreeTurnButton"));
        // Opening the window has already started the four hours; the pattern allows for the few
        // seconds the clicks may take.
        Assert.Matches("^(04:00:00|03:59:5[0-9])$", menu.Text(Side + "NextTurnTimerWrapper/NextFreeTurnTimerText"));

        menu.Click(Side + "PaidTurnButton");
        // The cost of 300 leaves the balance at once, before the wheel has stopped.
        Assert.Equal(700, menu.Get(MyPlayerData.GetCoins));
        Assert.Equal("-300", menu.Text(Side + "DeltaCoinsText"));
        var wheel = menu.Host.Client.Get<FortuneWheelManager>(Window);
        Assert.True(menu.Get(() => wheel.IsSpinning));
        // A second press while the wheel turns starts nothing.
        menu.Do(wheel.TurnWheelButtonClick);
        Assert.Equal(700, menu.Get(MyPlayerData.GetCoins));

        // Longer than the 4 seconds of a spin, so the prize has been paid when the balance is
        // read.
        menu.Host.RunFor(4.5);
        Assert.False(menu.Get(() => wheel.IsSpinning));
        var won = int.Parse(menu.Get(() => wheel.FinalSector!.RewardValue), CultureInfo.InvariantCulture);
        Assert.Contains(won, ScenePrizes);
        Assert.Equal(700 + won, menu.Get(MyPlayerData.GetCoins));
        var angle = menu.Get(() => menu.Host.Client.Get<Image>(Window + "/Panel/Circle").transform.localRotation);
        // The spin ends at the first frame after 4 seconds, a hair before the sector's angle at most.
        Assert.InRange(angle, 1800f + 44f, 2160f);
        // Just short of a multiple of 45 the remainder is close to 45, and just past it close to
        // 0, so both ends are accepted.
        Assert.True(angle % 45f is < 1f or > 44f, angle.ToString(CultureInfo.InvariantCulture));
        // More time passes to show that the prize is not paid a second time.
        menu.Host.RunFor(5);
        Assert.Equal(700 + won, menu.Get(MyPlayerData.GetCoins));
    }

    [Fact]
    public void Without_the_cost_the_paid_button_is_shown_disabled_and_does_nothing()
    {
        using var menu = MenuHost.Start(coins: 299);
        menu.Click("MenuCanvas/Main/FortuneWheelButton");
        var button = menu.Host.Client.Get<Button>(Side + "PaidTurnButton");
        Assert.False(menu.Get(() => button.interactable));
        Assert.Equal(0.5f, menu.Get(() => button.targetGraphic!.color.a));
        var wheel = menu.Host.Client.Get<FortuneWheelManager>(Window);
        // Bypasses the disabled button: the handler must check the balance too, at 299 coins
        // against a cost of 300.
        menu.Do(wheel.TurnWheelButtonClick);
        menu.Host.RunFor(1);
        Assert.False(menu.Get(() => wheel.IsSpinning));
        Assert.Equal(299, menu.Get(MyPlayerData.GetCoins));
    }

    [Fact]
    public void The_free_spin_comes_only_after_the_countdown_also_across_a_restart_and_schedules_the_reminder()
    {
        string last;
        long spunAt;
        using (var menu = MenuHost.Start(coins: 0))
        {
            menu.Click("MenuCanvas/Main/FortuneWheelButton");
            var wheel = menu.Host.Client.Get<FortuneWheelManager>(Window);
            // A first visit grants nothing; it starts the countdown.
            Assert.False(menu.Get(() => wheel.IsFreeTurnAvailable));
            var reminder = menu.Notifications.Calls.Last(c => c.Method == "SetNotification");
            Assert.Equal(1, reminder.Args[0]);
            // The delay is in milliseconds, 14,400,000 for four hours, with two seconds of
            // tolerance.
            Assert.Equal(4 * 3600 * 1000L, (long)reminder.Args[1], 2000L);
            Assert.Equal(StaticStrings.notificationTitle, reminder.Args[2]);
            Assert.Equal(StaticStrings.notificationMessage, reminder.Args[3]);

            // After this jump and one second of frames about four seconds are left; the next jump
            // of five crosses the end.
            menu.Host.Clock.Advance(4 * 3600 - 5);
            menu.Host.RunFor(1);
            Assert.False(menu.Get(() => wheel.IsFreeTurnAvailable));
            menu.Host.Clock.Advance(5);
            menu.Host.RunFor(1);
            Assert.True(menu.Get(() => wheel.IsFreeTurnAvailable));
            Assert.Equal("Ready!", menu.Text(Side + "NextTurnTimerWrapper/NextFreeTurnTimerText"));
            Assert.True(menu.Active(Side + "FreeTurnButton"));

            menu.Click(Side + "FreeTurnButton");
            Assert.False(menu.Get(() => wheel.IsFreeTurnAvailable));
            menu.Host.RunFor(4.5);
            var won = int.Parse(menu.Get(() => wheel.FinalSector!.RewardValue), CultureInfo.InvariantCulture);
            // The balance began at 0 and the free spin costs nothing, so it equals the prize.
            Assert.Equal(won, menu.Get(MyPlayerData.GetCoins));
            last = menu.Get(() => PlayerPrefs.GetString(FortuneWheelManager.LastFreeTurnTimeKey, ""));
            spunAt = menu.Get(MyPlayerDataClock.LocalNowTicks);
            // The stored value is a tick count written as text. It dates from the spin, which is
            // 4.5 seconds of frames plus the click before now, hence the window of six seconds.
            Assert.InRange(long.Parse(last, CultureInfo.InvariantCulture), spunAt - TimeSpan.TicksPerSecond * 6, spunAt);

            // Another visit to the menu keeps the countdown.
            menu.Do(() => SceneManager.LoadScene("MenuScene"));
            menu.Host.RunFor(0.5);
            menu.Click("MenuCanvas/Main/FortuneWheelButton");
            Assert.False(menu.Get(() => menu.Host.Client.Get<FortuneWheelManager>(Window).IsFreeTurnAvailable));
        }

        // The program starts again with the stored preferences: still no free spin.
        using var again = MenuHost.Start(coins: 0, prefs: () => PlayerPrefs.SetString(FortuneWheelManager.LastFreeTurnTimeKey, last));
        again.Click("MenuCanvas/Main/FortuneWheelButton");
        var next = again.Get(() => again.Host.Client.Get<FortuneWheelManager>(Window).NextFreeTurnTime);
        Assert.Equal(new DateTime(long.Parse(last, CultureInfo.InvariantCulture)).AddHours(4), next);
        Assert.False(again.Get(() => again.Host.Client.Get<FortuneWheelManager>(Window).IsFreeTurnAvailable));
    }

    [Fact]
    public void With_notifications_off_no_reminder_is_scheduled()
    {
        // A stored 1 means notifications are off.
        using var menu = MenuHost.Start(prefs: () => PlayerPrefs.SetInt(StaticStrings.NotificationsKey, 1));
        menu.Click("MenuCanvas/Main/FortuneWheelButton");
        Assert.DoesNotContain("SetNotification", menu.Notifications.Methods);
    }
}
