using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Xunit;

namespace Dicewyn.Game.Tests.Online;

public sealed class PeerEventGuardTests
{
    // Seats in order: bob (actor 2), _BOT1, zed (actor 3), me (actor 1, master). Bob's turn.
    private sealed class FourSeats : IMatchSeats
    {
        private readonly string[] ids = ["bob", "_BOT1", "zed", "me"];
        public bool HasSeats { get; set; } = true;
        public int SeatCount => ids.Length;
        public int CurrentSeat { get; set; }
        public string SeatId(int seat) => ids[seat];
        public bool IsBot(int seat) => ids[seat].Contains("_BOT", StringComparison.Ordinal);
        public string? PlayerName(int actorNumber) => actorNumber switch { 1 => "me", 2 => "bob", 3 => "zed", _ => null };
        public int MasterActorNumber => 1;
        public bool DrawsDice { get; set; }
        public HashSet<string> Held { get; } = [];
        public bool IsHeld(string playerName) => Held.Contains(playerName);
        public bool AwaitsActionOf(int seat) => seat == CurrentSeat;
        public bool IsLocal(int seat) => ids[seat] == "me";
    }

    public static TheoryData<byte, object?, int, bool> Cases => new()
    {
        // Rolls: value, seat.
        { 50, "4;0", 2, true },
        { 50, "6;0", 2, true },
        { 50, "0;0", 2, false },
        { 50, "7;0", 2, false },
        { 50, "4;2", 3, false },      // zed rolls out of turn
        { 50, "4;0", 3, false },      // zed rolls for bob
        { 50, "4;1", 2, false },      // a bot seat
        { 50, "4;9", 2, false },
        { 50, "4;-1", 2, false },
        { 50, "x;0", 2, false },
        { 50, "4", 2, false },
        { 50, "4;0;1", 2, false },
        { 50, 4, 2, false },
        { 50, null, 2, false },
        { 50, "4;0", 9, false },      // an actor not in the room
        // Moves: pawn, seat, dice.
        { 51, "3;0;6", 2, true },
        { 51, "4;0;6", 2, false },
        { 51, "-1;0;6", 2, false },
        { 51, "0;0;0", 2, false },
        { 51, "0;2;3", 3, false },
        { 51, "0;0", 2, false },
        { 51, "0;0;99999999999", 2, false },
        // Removal only of one's own pawn.
        { 52, "0;1", 2, true },
        { 52, "2;1", 2, false },
        { 52, "0;4", 2, false },
        // Turn changes: only for one's own seat; whether it is current is the match screen's rule.
        { 172, 0, 2, true },
        { 172, 2, 3, true },
        { 172, 2, 2, false },
        { 172, 1, 2, false },
        { 172, 7, 2, false },
        { 172, "0", 2, false },
        // Finishes only in one's own name.
        { 178, "bob", 2, true },
        { 178, "zed", 2, false },
        { 178, 0, 2, false },
        // Start events only from the master, without content.
        { 173, null, 1, true },
        { 173, null, 2, false },
        { 174, null, 1, true },
        { 174, 1, 1, false },
        { 171, null, 3, true },
        // Chat in one's own name; a phrase may hold the separator.
        { 175, ";D;bob", 2, true },
        { 175, "hi;zed", 2, false },
        { 175, "bob", 2, false },
        { 176, "12;bob", 2, true },
        { 176, "-1;bob", 2, false },
        { 176, "x;bob", 2, false },
        { 177, "bob;Bo;b;zed", 2, true },
        { 177, "zed;Z;bob", 2, false },
        // Ready: an integer.
        { 179, 0, 2, true },
        { 179, "0", 2, false },
        // Codes the game does not know are left to their handlers.
        { 198, null, 2, true },
    };

    private static RoomEvent Event(byte code, object? content, int actor) => new(code, content switch
    {
        int i => EventContent.Of(i),
        string t => EventContent.Of(t),
        _ => EventContent.None,
    }, actor);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Admits_only_well_formed_events_from_the_client_that_plays_the_seat(byte code, object? content, int actor, bool admitted)
    {
        var lines = new List<string>();
        var guard = new PeerEventGuard(new FourSeats(), lines.Add);

        Assert.Equal(admitted, guard.Admit(Event(code, content, actor)));
        Assert.Equal(admitted ? 0 : 1, lines.Count);
    }

    [Fact]
    public void Rolls_follow_the_turn_and_nothing_is_applied_before_the_seats_exist()
    {
        var seats = new FourSeats { HasSeats = false };
        var guard = new PeerEventGuard(seats, _ => { });
        Assert.False(guard.Admit(Event(50, "3;0", 2)));
        Assert.True(guard.Admit(Event(179, 0, 2)));

        seats.HasSeats = true;
        seats.CurrentSeat = 2;
        Assert.True(guard.Admit(Event(50, "3;2", 3)));
        Assert.False(guard.Admit(Event(50, "3;0", 2)));
    }

    [Fact]
    public void A_client_is_counted_ready_once_per_room()
    {
        var guard = new PeerEventGuard(new FourSeats(), _ => { });
        Assert.True(guard.Admit(Event(179, 0, 2)));
        Assert.False(guard.Admit(Event(179, 0, 2)));
        Assert.True(guard.Admit(Event(179, 0, 3)));
        guard.ResetRoom();
        Assert.True(guard.Admit(Event(179, 0, 2)));
    }

    [Fact]
    public void Where_the_room_draws_a_bots_roll_is_taken_from_whoever_asked_even_ahead_of_this_boards_turn()
    {
        // The stand-in asks, or another player that asked again once the stand-in was gone: the room drew it.
        var seats = new FourSeats { DrawsDice = true };
        var guard = new PeerEventGuard(seats, _ => { });
        Assert.True(guard.Admit(Event(50, "5;1", 1)));
        Assert.True(guard.Admit(Event(50, "5;1", 2)));
        Assert.False(guard.Admit(Event(50, "9;1", 1)));
        Assert.False(guard.Admit(Event(50, "5;1", 9)));
        Assert.True(guard.Admit(Event(50, "5;0", 2)));
        Assert.False(guard.Admit(Event(50, "5;2", 3)));
        // A bot's move is still each board's own.
        Assert.False(guard.Admit(Event(51, "0;1;5", 1)));
    }

    [Fact]
    public void Where_the_room_draws_a_move_must_use_the_value_it_drew_for_that_seat()
    {
        var seats = new FourSeats { DrawsDice = true };
        var guard = new PeerEventGuard(seats, _ => { });
        Assert.False(guard.Admit(Event(51, "0;0;6", 2)));
        Assert.True(guard.Admit(Event(50, "4;0", 2)));
        Assert.False(guard.Admit(Event(51, "0;0;6", 2)));
        Assert.True(guard.Admit(Event(51, "0;0;4", 2)));
        Assert.False(guard.Admit(Event(50, "9;0", 2)));
        Assert.True(guard.Admit(Event(51, "0;0;4", 2)));

        // Where clients roll their own, the move's value is the only word there is.
        Assert.True(new PeerEventGuard(new FourSeats(), _ => { }).Admit(Event(51, "0;0;6", 2)));
    }

    [Fact]
    public void A_kept_seat_loses_its_turn_through_another_client_but_plays_nothing_else_through_it()
    {
        var seats = new FourSeats { CurrentSeat = 2 };
        var guard = new PeerEventGuard(seats, _ => { });
        Assert.False(guard.Admit(Event(172, 2, 2)));

        seats.Held.Add("zed");
        Assert.True(guard.Admit(Event(172, 2, 2)));
        Assert.True(guard.Admit(Event(172, 2, 3)));
        Assert.False(guard.Admit(Event(50, "3;2", 2)));
        Assert.False(guard.Admit(Event(172, 1, 2)));

        // Back from a drop, the own seat's turn changes made by the others are among the missed events.
        Assert.False(guard.Admit(Event(172, 3, 2)));
        Assert.True(guard.Admit(Event(172, 3, 2) with { Replayed = true }));
        Assert.False(guard.Admit(Event(172, 0, 3) with { Replayed = true }));
    }
}
