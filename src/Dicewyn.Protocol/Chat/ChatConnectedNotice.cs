/*
 * Carries the user id; its "t" on the wire is "connected".
 */
namespace Dicewyn.Protocol.Chat;

public sealed record ChatConnectedNotice(string UserId) : ChatNotice;
