/*
 * Pairs a refusal code with a text; "t" is "error".
 */
namespace Dicewyn.Protocol.Chat;

public sealed record ChatErrorNotice(ChatErrorCode Reason, string Message) : ChatNotice;
