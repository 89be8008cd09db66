namespace Dicewyn.Game.Platform;

/// <summary>How a room or chat connection ended.</summary>
/// <param name="Reason">Why it ended.</param>
/// <param name="Message">The server's or the client's message text.</param>
public sealed record ServiceDisconnect(DisconnectReason Reason, string Message);
