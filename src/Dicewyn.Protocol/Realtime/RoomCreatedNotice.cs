/*
 * Gives the created room's name, which the client needs when its CreateRoomRequest left the name
 * null.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record RoomCreatedNotice(string Name) : RealtimeNotice;
