namespace Dicewyn.Game.Platform;

/// <summary>Sign-in with a social-network access token.</summary>
/// <param name="AccessToken">The token the social network issued; never logged.</param>
/// <param name="CreateAccount">Create the account when the social identity has none.</param>
public sealed record LoginWithSocialTokenRequest(string AccessToken, bool CreateAccount)
{
    /// <summary>Keeps the token out of logs.</summary>
    public override string ToString() => $"LoginWithSocialTokenRequest {{ CreateAccount = {CreateAccount} }}";
}
