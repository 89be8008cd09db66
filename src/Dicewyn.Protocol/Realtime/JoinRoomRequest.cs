/*
 * Asks to enter an existing room by name, sent as "join"; CreateRoomRequest makes a new one.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record JoinRoomRequest(string Name) : RealtimeRequest;
