/*
 * Names, by actor number, the room's new master, replacing the Master received in RoomState.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record MasterChangedNotice(int Actor) : RealtimeNotice;
