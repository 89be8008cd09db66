namespace Dicewyn.Game.Platform;

/// <summary>Links a social identity to the signed-in account.</summary>
/// <param name="AccessToken">The token the social network issued; never logged.</param>
/// <param name="ForceLink">Move the identity here even when another account holds it.</param>
public sealed record LinkSocialAccountRequest(string AccessToken, bool ForceLink)
{
    /// <summary>Keeps the token out of logs.</summary>
    public override string ToString() => $"LinkSocialAccountRequest {{ ForceLink = {ForceLink} }}";
}
