namespace Dicewyn.Protocol.Realtime;

/// <summary>Entered a room as actor <see cref="Actor"/>.</summary>
public sealed record RoomJoinedNotice(RoomState Room, int Actor) : RealtimeNotice;
