namespace Dicewyn.Protocol.Realtime;

/// <summary>Look a room up in the lobby by exact name; the answer carries the same <see cref="Id"/>.</summary>
public sealed record FindRoomRequest(int Id, string Name) : RealtimeRequest;
