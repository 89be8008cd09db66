namespace Dicewyn.Game.Platform;

/// <summary>A successful sign-in.</summary>
/// <param name="PlayerId">The backend player id.</param>
/// <param name="NewlyCreated">True when this sign-in created the account.</param>
public sealed record LoginResult(string PlayerId, bool NewlyCreated);
