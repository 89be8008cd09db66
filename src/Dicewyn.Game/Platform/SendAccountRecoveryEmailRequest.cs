namespace Dicewyn.Game.Platform;

/// <summary>Asks for a password-reset mail.</summary>
/// <param name="Email">The account's e-mail.</param>
public sealed record SendAccountRecoveryEmailRequest(string Email);
