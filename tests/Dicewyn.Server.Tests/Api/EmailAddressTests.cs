/*
 * Compares the server's email check with the registration dialog's over a list of well-formed and
 * malformed addresses, then checks upper case, a trailing newline and a long hostile address on
 * AccountRules. The table holds no expected results; each row passes when both checks give the
 * same answer.
 */
using Dicewyn.Game.Account;
using Dicewyn.Server.Accounts;
using Xunit;

namespace Dicewyn.Server.Tests.Api;

public sealed class EmailAddressTests
{
    // The server reads addresses in one pass; on lower-case text it must agree with the dialog's pattern.
    [Theory]
    [InlineData("ann@example.com")]
    [InlineData("a.b-c+d@mail.example.co")]
    [InlineData("ann@[127.0.0.1]")]
    [InlineData("\"odd one\"@example.com")]
    [InlineData("a_b@ex_ample.com")]
    [InlineData("ann.@example.com")]
    [InlineData(".ann@example.com")]
    [InlineData("an..n@example.com")]
    [InlineData("annexample.com")]
    [InlineData("ann@example")]
    [InlineData("ann@example.c")]
    [InlineData("ann@example.abcdefghijklmnopqrstuvwxyz")]
    [InlineData("ann@-example.com")]
    [InlineData("ann@example.com-")]
    [InlineData("ann@@example.com")]
    [InlineData("ann@[1.2.3]")]
    [InlineData("ann@exa mple.com")]
    [InlineData("@example.com")]
    [InlineData("ann@")]
    public void Agrees_with_the_registration_dialog_on_lower_case_text(string address) =>
        Assert.Equal(EmailAddressRule.IsValid(address), EmailAddress.IsValid(address));

    [Fact]
    public void Takes_any_case_and_refuses_crafted_input_at_once()
    {
        Assert.True(AccountRules.IsEmail("Bob@Example.COM"));
        Assert.False(AccountRules.IsEmail("ann@example.com\n"));
        // Sixty letters, an @, ninety "a-" pairs and a "!" make 242 characters with the forbidden
        // one last, which could make a backtracking pattern retry many splits.
        var crafted = new string('a', 60) + "@" + string.Concat(Enumerable.Repeat("a-", 90)) + "!";
        Assert.False(AccountRules.IsEmail(crafted));
    }
}
