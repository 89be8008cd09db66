/*
 * Sign-in by social access token; ToString leaves the token out.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record SocialLoginMessage(string AccessToken, bool CreateAccount)
{
    public override string ToString() => $"SocialLoginMessage {{ CreateAccount = {CreateAccount} }}";
}
