namespace Dicewyn.Game.Platform;

/// <summary>The answer to a social login: the token when signed in; otherwise cancelled, or the error.</summary>
public sealed record SocialLoginResult(SocialAccessToken? AccessToken, bool Cancelled, string? Error)
{
    public bool LoggedIn => AccessToken is not null;
}
