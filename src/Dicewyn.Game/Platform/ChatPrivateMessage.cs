namespace Dicewyn.Game.Platform;

/// <summary>A private chat message.</summary>
/// <param name="Sender">The authenticated user id of the sender.</param>
/// <param name="Message">The text.</param>
/// <param name="ChannelName">The private channel of the two users ("sender:recipient").</param>
public sealed record ChatPrivateMessage(string Sender, string Message, string ChannelName);
