/*
 * The server's counterpart to PingRequest, sent as "pong" with no fields to match it to a
 * particular ping.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record PongNotice : RealtimeNotice;
