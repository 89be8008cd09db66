/*
 * Plays whole matches on a hosted game, then plays their saved replays and expects the same
 * finishing order. One test goes through the file on disk at 8x speed, compares the final board
 * too, and checks that watching changes no coins, statistics, backend record or set of kept files.
 * The other works the replay bar: pause, speed and a jump to a typed turn. Both first finish a
 * live match and leave its screen, because the replay is taken from what the library holds after
 * that. Results of the live match are captured before leaving, since the replay runs on a newly
 * loaded match screen.
 */
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Replays;
using Dicewyn.Game.Tests.Fakes;
using Dicewyn.Game.Tests.Match;
using Xunit;

namespace Dicewyn.Game.Tests.Replays;

public sealed class ReplayPlaysTheSameMatchTests
{
    [Theory]
    [InlineData(MyGameMode.Quick, 4, 5)]
    [InlineData(MyGameMode.Classic, 2, 8)]
    [InlineData(MyGameMode.Master, 4, 3)]
    public void A_finished_match_replayed_from_its_file_at_8x_ends_the_same_and_pays_or_records_nothing(MyGameMode mode, int players, int seed)
    {
        // Each case has its own data folder, so the single file found later can only come from
        // this match.
        var folder = Directory.CreateTempSubdirectory("dicewyn-replay-").FullName;
        try
        {
            var backend = new FakeBackend();
            using var match = MatchHost.Start(mode, players, seed, botDice: [6, 3, 5, 1, 2, 6, 4, 4, 2, 5, 1, 3], dataFolder: folder, prepare: manager =>
            {
                // The record has to be in the backend before the request below asks for it, as the
                // player's data is built from the answer.
                backend.Records["me"] = MyPlayerData.InitialUserData(false);
                manager.backendService = backend;
                manager.reachability = () => true;
                backend.GetUserData(new GetUserDataRequest("me"), r => manager.myPlayerData = new MyPlayerData(r.Data, own: false), _ => { });
            });
            // After this click the match runs to its end with no further input from the test.
            match.Host.Click("Canvas/AutoButton");
            match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");
            // Read while the match screen is still there; the click on LeaveButton closes it.
            var (order, finalBoard) = match.Get(() => (match.Gui.Turns.FinishingOrder.ToArray(), match.Gui.FinalBoard()));
            match.Host.Click("Canvas/FinishWindow/Window/Panel/LeaveButton");
            match.Host.RunFor(1);

            // The match is on disk, in its own file, and reads back whole.
            var file = Assert.Single(Directory.GetFiles(Path.Combine(folder, ReplayLibrary.Shelf)));
            var (kept, problem) = ReplayFile.Read(File.ReadAllBytes(file));
            Assert.Null(problem);
            Assert.Equal(players, kept!.Seats.Count);
            // The file may list more seats than the screen had placed when the match ended, so
            // only that many from the front are compared.
            Assert.Equal(order, kept.FinishingOrder.Take(order.Length));

            // Taken after the live match has paid out, so any later difference comes from watching
            // the replay.
            var coins = match.Get(MyPlayerData.GetCoins);
            var stats = match.Get(Stats);
            // A copy is needed: the backend's own dictionary would be compared with itself and
            // hide a change.
            var record = new Dictionary<string, string>(backend.Records["me"]);
            // The count also catches a write that stores the same values again.
            var backendWrites = backend.Writes.Count;

            match.Do(() => ReplayLauncher.Play(ReplayLibrary.Open(Path.GetFileName(file)).Replay!, Path.GetFileName(file), "LoginSplash", speed: 8f));
            // Playback has to exist as well, so that a finish window without a replay behind it
            // does not end the wait. The limit is six hours in seconds.
            match.Host.WaitFor(() => Playing() is not null && match.Gui.FinishWindowActive, 6 * 3600, "the replay's end");

            // Fetched again because the replay has its own match screen.
            var gui = match.Get(() => match.Gui);
            Assert.Null(gui.ReplayProblem);
            // A replay of almost no turns could pass the comparisons below without proving much.
            Assert.True(kept.TurnCount > 20, $"only {kept.TurnCount} turns kept");
            Assert.Equal(kept.TurnCount, match.Get(() => gui.Playback!.Turn));
            // Together with the equal turn count this shows that the kept steps were used up, not
            // that the replay stopped early.
            Assert.True(match.Get(() => gui.Playback!.Exhausted));
            Assert.Equal(8f, match.Get(() => match.Manager.replay!.Speed));
            Assert.Equal(order, match.Get(() => gui.Turns.FinishingOrder.ToArray()));
            Assert.Equal(finalBoard, match.Get(gui.FinalBoard), new BoardComparer());

            match.Host.Click("Canvas/FinishWindow/Window/Panel/LeaveButton");
            match.Host.RunFor(1);
            // Leaving must clear the replay from the manager, or it would still be set when the
            // next match starts.
            Assert.Null(match.Manager.replay);
            Assert.Equal(coins, match.Get(MyPlayerData.GetCoins));
            Assert.Equal(stats, match.Get(Stats));
            Assert.Equal(record, backend.Records["me"]);
            Assert.Equal(backendWrites, backend.Writes.Count);
            // Watching kept no new replay.
            Assert.Single(Directory.GetFiles(Path.Combine(folder, ReplayLibrary.Shelf)));
        }
        finally
        {
            // The match is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_bar_pauses_sets_the_speed_and_jumps_to_a_typed_turn_and_the_replay_still_ends_the_same()
    {
        using var match = MatchHost.Start(MyGameMode.Quick, 4, 5, botDice: [6, 3, 5, 1, 2, 6, 4, 4, 2, 5, 1, 3]);
        match.Host.Click("Canvas/AutoButton");
        match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");
        var order = match.Get(() => match.Gui.Turns.FinishingOrder.ToArray());
        match.Host.Click("Canvas/FinishWindow/Window/Panel/LeaveButton");
        match.Host.RunFor(1);
        var entry = Assert.Single(match.Get(ReplayLibrary.List));
        // Half way leaves turns to skip before the target and turns to play after it.
        var target = entry.Replay!.TurnCount / 2;

        match.Do(() => ReplayLauncher.Play(entry.Replay, entry.FileName, "LoginSplash"));
        match.Host.WaitFor(() => Playing() is { Turn: > 2 }, 600, "the replay to play");
        Assert.True(match.Active("Canvas/ReplayBar"));
        Assert.False(match.Active("Canvas/AutoButton"));

        // The same button pauses and resumes: this click brings the time scale to 0, and the next
        // one lets the replay run on.
        match.Host.Click("Canvas/ReplayBar/PlayButton");
        match.Host.RunFor(0.2);
        Assert.Equal(0f, match.Get(() => Dicewyn.Engine.Time.timeScale));
        var heldAt = match.Get(() => match.Gui.Playback!.Turn);
        match.Host.Click("Canvas/ReplayBar/PlayButton");
        match.Host.Click("Canvas/ReplayBar/Speed4x");
        match.Host.RunFor(0.2);
        Assert.Equal(4f, match.Get(() => Dicewyn.Engine.Time.timeScale));
        // The jump only tests skipping ahead if the replay has not reached the target yet.
        Assert.True(match.Get(() => match.Gui.Playback!.Turn) < target, $"already at {heldAt}");

        match.Host.Client.Type("Canvas/ReplayBar/TurnInput", target.ToString(System.Globalization.CultureInfo.InvariantCulture));
        match.Host.Click("Canvas/ReplayBar/JumpButton");
        // Jumping is also false before a jump begins, so the wait asks for the accepted target
        // too.
        match.Host.WaitFor(() => Playing() is { Turn: > 0, Jumping: false } p && p.JumpToTurn == target, 3600, "the jump");
        Assert.Equal(target, match.Get(() => match.Gui.Playback!.Turn));
        match.Host.RunFor(0.2);
        // The 4x chosen before the jump must be back once it is over.
        Assert.Equal(4f, match.Get(() => Dicewyn.Engine.Time.timeScale));
        Assert.StartsWith("Replay · Turn " + target, match.Text("Canvas/ReplayBar/Status"), StringComparison.Ordinal);

        match.Host.WaitFor(() => match.Gui.Playback is not null && match.Gui.FinishWindowActive, 6 * 3600, "the replay's end");
        Assert.Null(match.Get(() => match.Gui.ReplayProblem));
        Assert.Equal(order, match.Get(() => match.Gui.Turns.FinishingOrder.ToArray()));
    }

    // The replay of the match screen now loaded, if any.
    private static ReplayPlayback? Playing() =>
        Dicewyn.Engine.GameObject.Find("Canvas/GameGui")?.GetComponent<Dicewyn.Game.Core.Match.GameGUIController>()?.Playback;

    // Coins and statistics as the preferences hold them, whatever their type.
    private static Dictionary<string, string> Stats() =>
        StatKeys.ToDictionary(k => k, k => PlayerPrefs.GetString(k, PlayerPrefs.GetInt(k, -1).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Stats reads these once before and once after the replay, so a value missing here would go
    /// unchecked.
    /// </summary>
    private static readonly string[] StatKeys =
    [
        MyPlayerData.CoinsKey, MyPlayerData.GamesPlayedKey, MyPlayerData.TwoPlayerWinsKey, MyPlayerData.FourPlayerWinsKey, MyPlayerData.TotalEarningsKey,
    ];

    private sealed class BoardComparer : IEqualityComparer<IReadOnlyList<IReadOnlyList<int>>>
    {
        /// <summary>
        /// Zip stops at the shorter list, so the outer counts are compared first; SequenceEqual
        /// checks the length of each inner list itself. Two nulls count as different.
        /// </summary>
        public bool Equals(IReadOnlyList<IReadOnlyList<int>>? x, IReadOnlyList<IReadOnlyList<int>>? y) =>
            x is not null && y is not null && x.Count == y.Count && x.Zip(y).All(p => p.First.SequenceEqual(p.Second));

        /// <summary>
        /// Equal boards have equal counts, which is all that a hash code must guarantee.
        /// </summary>
        public int GetHashCode(IReadOnlyList<IReadOnlyList<int>> obj) => obj.Count;
    }
}
