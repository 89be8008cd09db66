namespace Dicewyn.Protocol.Chat;

/// <summary>A watched user's status; <see cref="Message"/> is set when a status message is attached.</summary>
public sealed record StatusNotice(string User, int Status, string? Message) : ChatNotice;
