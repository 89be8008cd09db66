/*
 * The social sign-in's answer; ToString prints the user id, not the token.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record SocialTokenAnswer(string AccessToken, string SocialUserId, string Name, DateTime ExpiresAt)
{
    public override string ToString() => $"SocialTokenAnswer {{ SocialUserId = {SocialUserId} }}";
}
