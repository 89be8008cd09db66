namespace Dicewyn.Protocol.Realtime;

/// <summary>
/// Entered a room as actor <see cref="Actor"/>. On a return to a kept seat <see cref="OwnLogged"/> is set: how
/// many of this player's own events the room's log holds (any it sent after those never arrived); the
/// <see cref="Missed"/> events it missed follow at once, in order.
/// </summary>
public sealed record RoomJoinedNotice(RoomState Room, int Actor, int? OwnLogged = null, int? Missed = null) : RealtimeNotice;
