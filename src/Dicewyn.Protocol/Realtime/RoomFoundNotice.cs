namespace Dicewyn.Protocol.Realtime;

/// <summary>Answer to a lookup: the lobby's room count and the room of that name, if listed.</summary>
public sealed record RoomFoundNotice(int Id, int LobbyCount, LobbyEntry? Room) : RealtimeNotice;
