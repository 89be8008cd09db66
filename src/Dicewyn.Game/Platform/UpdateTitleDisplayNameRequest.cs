namespace Dicewyn.Game.Platform;

/// <summary>Sets the signed-in account's title display name.</summary>
/// <param name="DisplayName">1 to 64 characters.</param>
public sealed record UpdateTitleDisplayNameRequest(string DisplayName);
