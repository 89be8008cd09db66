namespace Dicewyn.Protocol.Realtime;

/// <summary>Create a room and enter it; a null name lets the server make one.</summary>
public sealed record CreateRoomRequest(
    string? Name,
    int MaxPlayers,
    bool Open,
    bool Visible,
    Dictionary<string, PropertyValue>? Properties,
    string[]? LobbyKeys) : RealtimeRequest;
