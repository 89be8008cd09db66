/*
 * Tells a chat client which channels a subscription covers, as one array.
 */
namespace Dicewyn.Protocol.Chat;

public sealed record SubscribedNotice(string[] Channels) : ChatNotice;
