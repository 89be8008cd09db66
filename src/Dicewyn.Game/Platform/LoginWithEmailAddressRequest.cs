namespace Dicewyn.Game.Platform;

/// <summary>Sign-in with e-mail and password.</summary>
/// <param name="Email">The account's e-mail.</param>
/// <param name="Password">The password; never logged.</param>
public sealed record LoginWithEmailAddressRequest(string Email, string Password)
{
    /// <summary>Keeps the password out of logs.</summary>
    public override string ToString() => $"LoginWithEmailAddressRequest {{ Email = {Email} }}";
}
