using Orleans.Concurrency;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>
/// The open, visible rooms of one match key (<see cref="RoomKeys.Match"/>) with their free seats, so a
/// random join costs the same however many rooms exist.
/// </summary>
[Alias("dicewyn.IMatchmakerGrain")]
public interface IMatchmakerGrain : IGrainWithStringKey
{
    /// <summary>Takes a seat in the longest-waiting room with one free; null when there is none.</summary>
    [Alias("Claim")]
    Task<string?> Claim();

    /// <summary>A room reports its free seats (0 or less withdraws it).</summary>
    [OneWay, Alias("Offer")]
    Task Offer(string roomName, int freeSeats);
}
