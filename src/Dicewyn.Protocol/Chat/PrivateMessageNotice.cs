namespace Dicewyn.Protocol.Chat;

/// <summary>A private message; <see cref="From"/> is the sender's authenticated id.</summary>
public sealed record PrivateMessageNotice(string From, string Message, string Channel) : ChatNotice;
