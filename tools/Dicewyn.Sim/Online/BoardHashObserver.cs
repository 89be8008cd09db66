using Dicewyn.Game.Core;

namespace Dicewyn.Sim.Online;

/// <summary>
/// Follows a match through its observer hooks and keeps, after every applied move, capture and
/// turn change, a hash of the board (every pawn's place, whose turn it is, who finished).
/// Clients in step have equal lists. Other observers (the match log) still get every call.
/// </summary>
internal sealed class BoardHashObserver(IMatchObserver? next) : IMatchObserver
{
    private int[][] places = [];
    private int turn = -1;
    private readonly List<int> finished = [];

    /// <summary>The board hash after each applied event, in order.</summary>
    public List<ulong> Hashes { get; } = [];

    /// <summary>Set when the local match showed its finish.</summary>
    public MatchEnd? End { get; private set; }

    /// <summary>Seat identifiers of the match, in seat order.</summary>
    public IReadOnlyList<string> SeatIds { get; private set; } = [];

    /// <summary>Which seats are bots, in seat order.</summary>
    public IReadOnlyList<bool> SeatBots { get; private set; } = [];

    /// <summary>Forgets the last match.</summary>
    public void Reset()
    {
        places = [];
        turn = -1;
        finished.Clear();
        Hashes.Clear();
        End = null;
    }

    public void MatchStarted(MatchStart start)
    {
        places = start.SeatIds.Select(_ => new[] { -1, -1, -1, -1 }).ToArray();
        SeatIds = start.SeatIds;
        SeatBots = start.SeatBots;
        turn = start.First;
        finished.Clear();
        Hashes.Clear();
        End = null;
        Record();
        next?.MatchStarted(start);
    }

    public void Rolled(int seat, int value)
    {
        next?.Rolled(seat, value);
    }

    public void Moved(int seat, int pawn, int from, int to)
    {
        if (seat >= 0 && seat < places.Length && pawn >= 0 && pawn < 4)
        {
            places[seat][pawn] = to;
        }
        Record();
        next?.Moved(seat, pawn, from, to);
    }

    public void Captured(int seat, int pawn)
    {
        if (seat >= 0 && seat < places.Length && pawn >= 0 && pawn < 4)
        {
            places[seat][pawn] = -1;
        }
        Record();
        next?.Captured(seat, pawn);
    }

    public void TurnPassed(int seat)
    {
        turn = seat;
        Record();
        next?.TurnPassed(seat);
    }

    public void Finished(int seat, int place)
    {
        // Mixed into the hashes that follow; a finish always comes before its seat's turn change.
        finished.Add(seat);
        next?.Finished(seat, place);
    }

    public void Ended(MatchEnd end)
    {
        End = end;
        next?.Ended(end);
    }

    private void Record()
    {
        const ulong prime = 1099511628211;
        var hash = 14695981039346656037;
        void Mix(int value)
        {
            hash ^= (uint)value;
            hash *= prime;
        }
        foreach (var seat in places)
        {
            foreach (var place in seat)
            {
                Mix(place);
            }
        }
        Mix(turn);
        foreach (var seat in finished)
        {
            Mix(seat);
        }
        Hashes.Add(hash);
    }
}
