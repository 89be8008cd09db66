namespace Dicewyn.Game.Platform;

/// <summary>Options of a room to create.</summary>
/// <param name="MaxPlayers">Greatest number of players (1 to 16).</param>
/// <param name="IsOpen">Newcomers may join.</param>
/// <param name="IsVisible">Listed in the lobby and found by random joins.</param>
/// <param name="Properties">Initial room properties.</param>
/// <param name="LobbyListedKeys">Property keys shown in the lobby and compared by random joins.</param>
public sealed record RoomOptions(
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, RoomValue> Properties,
    IReadOnlyList<string> LobbyListedKeys);
