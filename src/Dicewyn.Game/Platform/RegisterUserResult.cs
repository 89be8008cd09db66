namespace Dicewyn.Game.Platform;

/// <summary>A registered and signed-in account.</summary>
/// <param name="PlayerId">The new backend player id.</param>
public sealed record RegisterUserResult(string PlayerId);
