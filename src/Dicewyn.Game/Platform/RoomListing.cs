namespace Dicewyn.Game.Platform;

/// <summary>Answer to a lobby lookup by name.</summary>
/// <param name="LobbyRoomCount">Number of visible rooms in the lobby.</param>
/// <param name="Room">The visible room of the asked name, or null when there is none.</param>
public sealed record RoomListing(int LobbyRoomCount, RoomSummary? Room)
{
    /// <summary>The lobby list as the game reads it: empty, or the one room that has the asked name.</summary>
    public IReadOnlyList<RoomSummary> Rooms => Room is null ? [] : [Room];
}
