/*
 * A request without fields, sent as "ping"; its counterpart from the server is PongNotice.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record PingRequest : RealtimeRequest;
