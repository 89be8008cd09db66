/*
 * Asks to stop watching the listed users; the counterpart of WatchRequest.
 */
namespace Dicewyn.Protocol.Chat;

public sealed record UnwatchRequest(string[] Users) : ChatRequest;
