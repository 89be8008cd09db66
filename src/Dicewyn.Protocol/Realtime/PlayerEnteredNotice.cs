/*
 * Announces a player new to the room; a return to a kept seat is PlayerBackNotice.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record PlayerEnteredNotice(int Actor, string Name) : RealtimeNotice;
