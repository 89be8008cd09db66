using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Server.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// What a room's match log costs: a log of the room's default capacity filled with the events of a match as
/// the relay encodes them (rolls, moves and turn changes of four seats, a chat line now and then), measured
/// as the managed heap grows. A bare baseline (the same frames kept in a plain list) is shown beside it.
/// </summary>
public sealed class MatchLogScenario : IBenchScenario
{
    public string Name => "match-log";

    public string Description => "memory of a room's bounded match log when full";

    public bool NeedsServer => false;

    public Task<int> RunAsync(BenchContext context)
    {
        var capacity = new RealtimeOptions().MatchLogEvents;
        const int Rooms = 200;

        var before = GC.GetTotalMemory(forceFullCollection: true);
        var logs = new MatchLog[Rooms];
        for (var r = 0; r < Rooms; r++)
        {
            logs[r] = new MatchLog(capacity);
            for (var i = 0; i < capacity; i++)
            {
                var place = logs[r].Reserve();
                var (code, integer, text) = EventOf(i);
                logs[r].Store(place, 1 + (i % 4), EventFrame.Encode(code, integer, text, 1 + (i % 4), place));
            }
        }
        var full = GC.GetTotalMemory(forceFullCollection: true) - before;

        before = GC.GetTotalMemory(forceFullCollection: true);
        var bare = new List<byte[]>[Rooms];
        for (var r = 0; r < Rooms; r++)
        {
            bare[r] = new List<byte[]>(capacity);
            for (var i = 0; i < capacity; i++)
            {
                var (code, integer, text) = EventOf(i);
                bare[r].Add(EventFrame.Encode(code, integer, text, 1 + (i % 4), i + 1));
            }
        }
        var baseline = GC.GetTotalMemory(forceFullCollection: true) - before;
        GC.KeepAlive(logs);
        GC.KeepAlive(bare);

        var perRoom = full / (double)Rooms;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match_log_events={capacity} bytes_per_full_room={perRoom:F0} kib_per_full_room={perRoom / 1024:F1} bytes_per_event={perRoom / capacity:F1} baseline_frames_in_a_list_kib={baseline / (double)Rooms / 1024:F1} rooms_measured={Rooms}"));
        return Task.FromResult(0);
    }

    // A turn of a seat: roll, move, turn change; every 50th event a chat phrase.
    private static (byte Code, int? Integer, string? Text) EventOf(int i) =>
        (i % 50) == 49 ? ((byte)175, null, "Good luck!;4F2A9C01D3E5B768")
        : (i % 3) switch
        {
            0 => ((byte)50, null, (1 + (i % 6)).ToString(CultureInfo.InvariantCulture) + ";" + (i % 4).ToString(CultureInfo.InvariantCulture)),
            1 => ((byte)51, null, (i % 4).ToString(CultureInfo.InvariantCulture) + ";" + (i % 4).ToString(CultureInfo.InvariantCulture) + ";6"),
            _ => ((byte)172, i % 4, null),
        };
}
