namespace Dicewyn.Game.Platform;

/// <summary>Registration of an e-mail account without a user name.</summary>
/// <param name="Email">The e-mail; it must have the form of an address.</param>
/// <param name="Password">At least 6 characters; never logged.</param>
public sealed record RegisterUserRequest(string Email, string Password)
{
    /// <summary>Keeps the password out of logs.</summary>
    public override string ToString() => $"RegisterUserRequest {{ Email = {Email} }}";
}
