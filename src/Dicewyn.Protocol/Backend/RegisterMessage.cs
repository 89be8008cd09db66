/*
 * Registration by email; ToString leaves the password out of printed text.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record RegisterMessage(string Email, string Password)
{
    public override string ToString() => $"RegisterMessage {{ Email = {Email} }}";
}
