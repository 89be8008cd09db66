namespace Dicewyn.Game.Platform;

/// <summary>A room as the lobby lists it: its name, its lobby-listed properties and its fill.</summary>
/// <param name="Name">The room's name.</param>
/// <param name="PlayerCount">Players in the room.</param>
/// <param name="MaxPlayers">Greatest number of players.</param>
/// <param name="IsOpen">Newcomers may join.</param>
/// <param name="LobbyProperties">The room's lobby-listed properties that have a value.</param>
public sealed record RoomSummary(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    IReadOnlyDictionary<string, RoomValue> LobbyProperties);
