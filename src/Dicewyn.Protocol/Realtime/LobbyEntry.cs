namespace Dicewyn.Protocol.Realtime;

/// <summary>A room as the lobby lists it.</summary>
public sealed record LobbyEntry(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool Open,
    Dictionary<string, PropertyValue> LobbyProperties);
