/*
 * Has no fields; on the wire only "t", "pong", identifies it.
 */
namespace Dicewyn.Protocol.Chat;

public sealed record ChatPongNotice : ChatNotice;
