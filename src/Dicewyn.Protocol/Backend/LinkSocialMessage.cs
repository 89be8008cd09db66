/*
 * Links a social account by token; ToString prints only the flag.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record LinkSocialMessage(string AccessToken, bool ForceLink)
{
    public override string ToString() => $"LinkSocialMessage {{ ForceLink = {ForceLink} }}";
}
