/*
 * Announces a player's departure, sent as "gone"; a dropped player whose seat is kept gets
 * PlayerHeldNotice.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record PlayerLeftNotice(int Actor, string Name) : RealtimeNotice;
