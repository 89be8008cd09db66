using System.Diagnostics.Metrics;

namespace Dicewyn.Server.Realtime;

/// <summary>Counters of the room service, readable with any metrics listener (dotnet-counters among them).</summary>
internal static class RealtimeMetrics
{
    public const string MeterName = "Dicewyn.Server.Realtime";

    private static readonly Meter Meter = new(MeterName);

    // A room that pushes to a player whose socket just closed is normal (all of a room's players leaving at
    // once), not an error: counted, never logged one by one.
    private static readonly Counter<long> PushesDropped = Meter.CreateCounter<long>(
        "dicewyn.room.pushes_dropped", description: "Room pushes to sessions whose socket had already gone");

    public static void PushDropped() => PushesDropped.Add(1);
}
