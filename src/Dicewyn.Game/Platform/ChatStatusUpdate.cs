namespace Dicewyn.Game.Platform;

/// <summary>A watched user's status.</summary>
/// <param name="UserId">The watched user.</param>
/// <param name="Status">One of <see cref="ChatUserStatus"/>.</param>
/// <param name="GotMessage">True when a status message is attached.</param>
/// <param name="Message">The status message, or null.</param>
public sealed record ChatStatusUpdate(string UserId, int Status, bool GotMessage, string? Message);
