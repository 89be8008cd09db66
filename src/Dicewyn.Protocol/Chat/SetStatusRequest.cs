namespace Dicewyn.Protocol.Chat;

/// <summary>Set the own status code, with an optional status message.</summary>
public sealed record SetStatusRequest(int Status, string? Message) : ChatRequest;
