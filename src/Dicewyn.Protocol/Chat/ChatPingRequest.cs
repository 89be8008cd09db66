/*
 * Has no fields; on the wire only "t", "ping", identifies it.
 */
namespace Dicewyn.Protocol.Chat;

public sealed record ChatPingRequest : ChatRequest;
