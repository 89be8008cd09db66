namespace Dicewyn.Sim.Online;

/// <summary>
/// One client's count of deliveries in one room: those its events and room moves should cause at the
/// others, those of the others that reached it, and the players it saw go (any of whom may have taken a
/// delivery with them).
/// </summary>
internal sealed class RoomDeliveries
{
    public long Expected { get; set; }

    public long Received { get; set; }

    public long Departures { get; set; }

    public void Add(RoomDeliveries other)
    {
        Expected += other.Expected;
        Received += other.Received;
        Departures += other.Departures;
    }
}
