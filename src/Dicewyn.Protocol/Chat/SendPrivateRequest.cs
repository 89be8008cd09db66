namespace Dicewyn.Protocol.Chat;

/// <summary>A private message to user <see cref="To"/>; the sender is the connection's user.</summary>
public sealed record SendPrivateRequest(string To, string Message) : ChatRequest;
