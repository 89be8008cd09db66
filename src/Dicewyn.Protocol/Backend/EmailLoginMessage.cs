/*
 * Sign-in by email; ToString leaves the password out of printed text.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record EmailLoginMessage(string Email, string Password)
{
    public override string ToString() => $"EmailLoginMessage {{ Email = {Email} }}";
}
