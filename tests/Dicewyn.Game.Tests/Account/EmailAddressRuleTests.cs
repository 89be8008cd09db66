/*
 * Runs a table of addresses, null and empty among them, through the registration's email rule.
 */
using Dicewyn.Game.Account;
using Xunit;

namespace Dicewyn.Game.Tests.Account;

public sealed class EmailAddressRuleTests
{
    /// <summary>
    /// The rejected addresses include capitals on either side of the @, a doubled dot, endings of
    /// one or 26 letters, and a trailing space, which is not trimmed away.
    /// </summary>
    [Theory]
    [InlineData("ana@example.com", true)]
    [InlineData("ana.b-c+d@mail.example.co", true)]
    [InlineData("\"odd name\"@example.com", true)]
    [InlineData("x1@[10.0.0.1]", true)]
    [InlineData("Ana@example.com", false)]
    [InlineData("anA@example.com", false)]
    [InlineData("ana@Example.com", false)]
    [InlineData("ana@example.Com", false)]
    [InlineData("ana..b@example.com", false)]
    [InlineData("ana@example", false)]
    [InlineData("ana@example.c", false)]
    [InlineData("ana@example.abcdefghijklmnopqrstuvwxyz", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("ana@example.com ", false)]
    public void Accepts_only_what_the_registration_allows(string? email, bool valid) =>
        Assert.Equal(valid, EmailAddressRule.IsValid(email));
}
