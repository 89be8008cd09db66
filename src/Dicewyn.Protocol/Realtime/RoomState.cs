namespace Dicewyn.Protocol.Realtime;

/// <summary>The whole room as a newcomer receives it.</summary>
public sealed record RoomState(
    string Name,
    int MaxPlayers,
    bool Open,
    bool Visible,
    Dictionary<string, PropertyValue> Properties,
    string[] LobbyKeys,
    PlayerState[] Players,
    int Master);
