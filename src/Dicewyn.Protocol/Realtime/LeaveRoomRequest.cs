/*
 * Asks to leave the current room, sent as "leave" without naming the room.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record LeaveRoomRequest : RealtimeRequest;
