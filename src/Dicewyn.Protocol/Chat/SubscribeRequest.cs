/*
 * Asks, in one chat message, to subscribe to all the channels listed.
 */
namespace Dicewyn.Protocol.Chat;

public sealed record SubscribeRequest(string[] Channels) : ChatRequest;
