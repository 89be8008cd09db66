/*
 * Asks to watch the listed users, whose statuses arrive as StatusNotice.
 */
namespace Dicewyn.Protocol.Chat;

public sealed record WatchRequest(string[] Users) : ChatRequest;
