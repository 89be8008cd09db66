/*
 * Plays matches in rooms where the server draws the dice and checks that the players can verify
 * every roll afterwards. MatchAsync does the common set-up: two players join, closing the room
 * brings out the seed's commitment, and both nonces are revealed. Each player's DiceLedger records
 * what the room shows, and DiceCheck recomputes the rolls from it once the seed is out, which
 * needs every player still in the room to have ended the drawing. The last two tests compare the
 * server's DiceDraw with DiceCheck directly.
 */
using System.Globalization;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Server.Realtime.Dice;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

[Collection(RealtimeCollection.Name)]
public sealed class DrawnDiceTests(RealtimeServerFixture server)
{
    /// <summary>
    /// Also enough for the check that every face came up: with one more roll added later, 61 fair
    /// rolls miss some face with a chance of about 6 x (5/6)^61, less than one in ten thousand.
    /// </summary>
    private const int Rolls = 60;

    /// <summary>
    /// The mode property is what makes the room draw the dice. The room starts open so that the
    /// second player can join, and MatchAsync closes it.
    /// </summary>
    private static RoomOptions DrawnRoom() => new(
        2,
        IsOpen: true,
        IsVisible: false,
        new Dictionary<string, RoomValue> { [DrawnDiceKeys.Mode] = RoomValue.Of(1) },
        []);

    /// <summary>Two players in a room that draws the dice, their nonces revealed, and a ledger each.</summary>
    private async Task<(RoomProbe A, RoomProbe B, DiceLedger AliceDice, DiceLedger BobDice)> MatchAsync(string name)
    {
        var version = TestRooms.NewVersion();
        var a = await server.ConnectedProbeAsync("a", version);
        var b = await server.ConnectedProbeAsync("b", version);
        // The ledgers are made before anyone enters the room, so they are in place when the
        // commitment, the nonces and the rolls arrive.
        var aliceDice = await a.Read(r => new DiceLedger(r));
        var bobDice = await b.Read(r => new DiceLedger(r));
        await a.Do(r => r.CreateRoom(name, DrawnRoom()));
        // Waiting here fixes the numbers: A is player 1 and B is player 2, which the seat and
        // sender checks rely on.
        await a.WaitFor("joined 1");
        await b.Do(r => r.JoinRoom(name));
        await b.WaitFor("joined 2");
        await a.WaitForPrefix("entered 2");

        // Closing the room starts the match: the seed's commitment comes out and both reveal.
        await a.Do(r => r.SetRoomOpen(false));
        await WaitForProperty(a, DrawnDiceKeys.Commitment);
        await WaitForProperty(b, DrawnDiceKeys.Commitment);

        // A round trip on each connection: its reveal went before and has been taken.
        await RoundTrip(a, name);
        await RoundTrip(b, name);
        return (a, b, aliceDice, bobDice);
    }

    // Whatever the probe sent before has been taken by the room once this answer is in.
    private static async Task RoundTrip(RoomProbe probe, string name)
    {
        var found = new TaskCompletionSource();
        // Either callback completes the task, since it does not matter whether the room is found,
        // only that an answer came.
        await probe.Do(r => r.FindRoom(name, _ => found.TrySetResult(), _ => found.TrySetResult()));
        await found.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>
    /// Without a current room the comparison is with null, so the result is false and not an
    /// exception.
    /// </summary>
    private static Task<bool> SeedShown(RoomProbe probe) => probe.Read(r => r.CurrentRoom?.Properties.ContainsKey(DrawnDiceKeys.Seed) == true);

    /// <summary>
    /// Asks on the probe's own thread about every 10 ms. After 20 seconds the delay throws, so a
    /// property that never comes fails the test.
    /// </summary>
    private static async Task WaitForProperty(RoomProbe probe, string key)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (!await probe.Read(r => r.CurrentRoom?.Properties.ContainsKey(key) == true))
        {
            await Task.Delay(10, limit.Token);
        }
    }

    /// <summary>
    /// A drawn roll is logged as event 50; the space after the number keeps longer codes that begin
    /// with 50 out of the count.
    /// </summary>
    private static int RollCount(RoomProbe probe) => probe.Log.Count(l => l.StartsWith("event 50 ", StringComparison.Ordinal));

    [Fact]
    public async Task Every_roll_of_a_match_reaches_both_players_in_order_and_the_check_recomputes_them_all()
    {
        var (a, b, aliceDice, bobDice) = await MatchAsync("drawn-match");
        await using var _ = a;
        await using var __ = b;

        // Alternating rollers, with ordinary events in between that keep their place.
        for (var i = 0; i < Rolls; i++)
        {
            // Even turns belong to A in seat 0 and odd ones to B in seat 1: i = 3 is B asking for
            // roll 4.
            var roller = i % 2 == 0 ? a : b;
            var seat = i % 2;
            await roller.Do(r =>
            {
                Assert.True(r.RequestRoll(seat, i + 1));
                r.RaiseEvent(51, EventContent.Of(string.Create(CultureInfo.InvariantCulture, $"0;{seat};{i}")));
            });
            // Both logs must hold the roll before the next one is asked for, so the number
            // requested next is the one that is due.
            await a.WaitUntil(l => RollCount(a) == i + 1, "roll " + i);
            await b.WaitUntil(l => RollCount(b) == i + 1, "roll " + i);
        }

        Assert.Equal(aliceDice.Log.Rolls, bobDice.Log.Rolls);
        // Numbers start at 1 and seats at 0: roll 1 gives seat 0 and player 1, roll 2 gives seat 1
        // and player 2.
        Assert.All(aliceDice.Log.Rolls, r => Assert.Equal((r.Number - 1) % 2, r.Seat));
        Assert.All(aliceDice.Log.Rolls, r => Assert.Equal(r.Seat + 1, r.Actor));
        Assert.Contains(b.Log, l => l == "event 51 Text 0;0;0 from 1");

        // Before the end the seed is secret and nothing can be checked.
        Assert.Equal("The seed is not revealed yet", DiceCheck.Verify(aliceDice.Snapshot()).Message);

        // One player's word does not end the drawing: the seed waits for every player in the room.
        await b.Do(r => r.EndDrawnDice());
        // B's round trip shows that its end was taken, and A's that anything sent to A before the
        // answer has arrived. Without them the seed could be missing below merely because it was
        // still on its way.
        await RoundTrip(b, "drawn-match");
        await RoundTrip(a, "drawn-match");
        Assert.False(await SeedShown(a));
        Assert.False(await SeedShown(b));
        // The number goes on from the last roll, so a refusal here could only come from B having
        // ended.
        await a.Do(r => r.RequestRoll(0, Rolls + 1));
        await a.WaitUntil(l => RollCount(a) == Rolls + 1, "a roll after one player's end");
        await b.WaitUntil(l => RollCount(b) == Rolls + 1, "a roll after one player's end");
        await a.Do(r => r.EndDrawnDice());
        await WaitForProperty(a, DrawnDiceKeys.Seed);
        await WaitForProperty(b, DrawnDiceKeys.Seed);
        var aliceNonce = await a.Read(r => r.DiceNonce);
        var bobNonce = await b.Read(r => r.DiceNonce);
        // The player's own nonce is handed in as well, so the check also fails if the log left it
        // out.
        var aliceCheck = DiceCheck.Verify(aliceDice.Snapshot(), aliceNonce);
        var bobCheck = DiceCheck.Verify(bobDice.Snapshot(), bobNonce);
        Assert.Equal($"All {Rolls + 1} rolls verified", aliceCheck.Message);
        Assert.Equal($"All {Rolls + 1} rolls verified", bobCheck.Message);
        Assert.True(aliceCheck.Verified);
        // The nonces are one text with an entry for each player, separated by commas.
        Assert.Equal(2, aliceDice.Log.Nonces!.Split(',').Length);

        // Every face came up; the check over a text log reads the same.
        Assert.Equal(6, aliceDice.Log.Rolls.Select(r => r.Value).Distinct().Count());
        var reread = DiceLog.Parse(aliceDice.Log.ToText(), out var problem);
        Assert.Null(problem);
        Assert.True(DiceCheck.Verify(reread!).Verified);

        // Over: no more rolls are drawn.
        await a.Do(r => r.RequestRoll(0, 0));
        // A marker sent after the request on the same connection: once B has it, a roll drawn for
        // that request would already be in B's log.
        await a.Do(r => r.RaiseEvent(52, EventContent.Of("0;0")));
        await b.WaitFor("event 52 Text 0;0 from 1");
        Assert.Equal(Rolls + 1, RollCount(b));
    }

    [Fact]
    public async Task A_players_own_roll_event_is_refused_in_a_room_that_draws_the_dice_and_so_are_its_dice_properties()
    {
        var (a, b, _, _) = await MatchAsync("drawn-refused");
        await using var _a = a;
        await using var _b = b;
        // The forbidden roll and properties go out before the permitted event 51, so when B sees
        // that event the others have been dealt with and their absence means something.
        await a.Do(r =>
        {
            r.RaiseEvent(50, EventContent.Of("6;0"));
            r.SetRoomProperties(new Dictionary<string, RoomValue?> { [DrawnDiceKeys.Seed] = RoomValue.Of("00"), [DrawnDiceKeys.Commitment] = RoomValue.Of("00") });
            r.RaiseEvent(51, EventContent.Of("0;0;6"));
        });
        await b.WaitFor("event 51 Text 0;0;6 from 1");
        Assert.Equal(0, RollCount(b));
        Assert.False(await b.Read(r => r.CurrentRoom!.Properties.ContainsKey(DrawnDiceKeys.Seed)));

        // The room still draws: a roll asked for comes.
        await a.Do(r => r.RequestRoll(0, 0));
        await b.WaitUntil(_ => RollCount(b) == 1, "the drawn roll");
    }

    [Fact]
    public async Task A_numbered_roll_asked_for_again_or_by_both_players_is_drawn_once_and_one_ahead_is_refused()
    {
        var (a, b, aliceDice, bobDice) = await MatchAsync("drawn-numbered");
        await using var _a = a;
        await using var _b = b;
        // Roll 1 is asked for three times in all and roll 2 twice, yet each is drawn once. Roll 5
        // is refused because at most two rolls have been drawn by then.
        await a.Do(r => r.RequestRoll(1, 1));
        await b.Do(r => r.RequestRoll(1, 1));
        await a.Do(r => r.RequestRoll(1, 1));
        await a.Do(r => r.RequestRoll(0, 5));
        await b.Do(r => r.RequestRoll(1, 2));
        await a.Do(r => r.RequestRoll(1, 2));
        await b.Do(r => r.RaiseEvent(52, EventContent.Of("0;1")));
        // B asked for rolls 1 and 2 before sending this marker, so when A sees it both rolls have
        // been drawn, whichever player's requests came first.
        await a.WaitFor("event 52 Text 0;1 from 2");
        await b.WaitUntil(_ => RollCount(b) == 2, "the two rolls");
        Assert.Equal(2, RollCount(a));
        Assert.Equal([1, 2], aliceDice.Log.Rolls.Select(r => r.Number));
        Assert.Equal(aliceDice.Log.Rolls, bobDice.Log.Rolls);
    }

    [Fact]
    public async Task A_changed_seed_nonce_or_roll_is_caught_and_named()
    {
        var (a, b, aliceDice, _) = await MatchAsync("drawn-tampered");
        await using var _a = a;
        await using var _b = b;
        for (var i = 0; i < 12; i++)
        {
            // Number 0 leaves the roll unnumbered, so twelve equal requests give twelve rolls,
            // where a repeated number would be drawn once.
            await a.Do(r => r.RequestRoll(0, 0));
        }

        await a.WaitUntil(_ => RollCount(a) == 12, "the rolls");
        // The one who has not said it rolls no more leaves: everyone still in the room is done.
        await a.Do(r => r.EndDrawnDice());
        await RoundTrip(a, "drawn-tampered");
        Assert.False(await SeedShown(a));
        await b.Do(r => r.LeaveRoom());
        await WaitForProperty(a, DrawnDiceKeys.Seed);
        // The log is kept as text so that each case below can parse a fresh copy and change one
        // thing in it.
        var honest = aliceDice.Snapshot().ToText();
        Assert.True(DiceCheck.Verify(DiceLog.Parse(honest, out _)!).Verified);

        var log = DiceLog.Parse(honest, out _)!;
        // The list counts from 0 and the rolls from 1, so index 4 is roll 5.
        var fifth = log.Rolls[4].Value;
        var nonces = log.Nonces!;
        // Entries are separated by commas and their fields by colons; the third field of the
        // second entry is the nonce of player 2.
        var bobsNonce = nonces.Split(',')[1].Split(':')[2];
        // A changed seed and a changed commitment give the same message, since the check sees only
        // that the two do not fit. For the roll, fifth % 6 + 1 is always another valid face: 3
        // becomes 4 and 6 becomes 1.
        var cases = new (string What, Action<DiceLog> Change, string Expected)[]
        {
            ("seed", l => l.Seed = Flip(l.Seed!), "The seed does not match its commitment"),
            ("commitment", l => l.Commitment = Flip(l.Commitment!), "The seed does not match its commitment"),
            ("nonce", l => l.Nonces = nonces.Replace(bobsNonce, Flip(bobsNonce), StringComparison.Ordinal), "The nonce of player 2 does not match its commitment"),
            ("roll", l => l.Replace(5, fifth % 6 + 1), $"Roll 5 differs: shown {fifth % 6 + 1}, drawn {fifth}"),
        };
        foreach (var (what, change, expected) in cases)
        {
            var changed = DiceLog.Parse(honest, out _)!;
            change(changed);
            var result = DiceCheck.Verify(changed);
            Assert.False(result.Verified, what);
            Assert.Equal(expected, result.Message);
        }

        Assert.Equal(5, DiceCheck.Verify(WithRoll(honest, 5, fifth % 6 + 1)).DifferingRoll);
        // The log is the honest one here; it fails only because the nonce handed in is not among
        // its nonces.
        Assert.Equal("This client's nonce was left out", DiceCheck.Verify(log, new string('0', 64)).Message);
    }

    private static DiceLog WithRoll(string text, int number, int value)
    {
        var log = DiceLog.Parse(text, out _)!;
        log.Replace(number, value);
        return log;
    }

    /// <summary>
    /// Always changes the first digit and keeps the text valid hex of the same length: a3 becomes
    /// 03, and 03 becomes 13.
    /// </summary>
    private static string Flip(string hex) => (hex[0] == '0' ? "1" : "0") + hex[1..];

    [Fact]
    public void Matches_with_the_same_nonces_and_other_seeds_roll_otherwise_and_the_service_and_the_check_agree()
    {
        // The inputs are fixed, so the outcome is the same on each run. The two seeds differ only
        // in their last byte, which must be enough to change the series of rolls.
        var nonces = Enumerable.Range(0, 64).Select(i => (byte)i).ToArray();
        var first = new byte[32];
        var second = new byte[32];
        second[31] = 1;
        var one = Enumerable.Range(1, 200).Select(k => DiceDraw.Roll(first, nonces, k)).ToArray();
        var other = Enumerable.Range(1, 200).Select(k => DiceDraw.Roll(second, nonces, k)).ToArray();
        Assert.NotEqual(one, other);
        Assert.Equal(one, Enumerable.Range(1, 200).Select(k => DiceCheck.Roll(first, nonces, k)));
    }

    [Fact]
    public void Every_face_takes_the_same_number_of_the_byte_values_and_both_sides_reduce_alike()
    {
        // Indexed by face, so entry 0 stays unused and must still be 0 at the end.
        var counts = new int[7];
        var refused = 0;
        for (var b = 0; b <= 255; b++)
        {
            // 256 is 6 x 42 + 4, so four byte values give null and the other 252 are shared
            // equally. If those four were reduced as well, some faces would come up more often
            // than others.
            var face = DiceDraw.Face((byte)b);
            Assert.Equal(face, DiceCheck.Face((byte)b));
            if (face is { } f)
            {
                counts[f]++;
            }
            else
            {
                refused++;
            }
        }

        Assert.Equal([0, 42, 42, 42, 42, 42, 42], counts);
        Assert.Equal(4, refused);
    }
}
