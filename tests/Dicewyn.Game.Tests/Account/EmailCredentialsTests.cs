/*
 * Checks which email and password a login uses when some are typed and some remembered.
 */
using Dicewyn.Game.Account;
using Xunit;

namespace Dicewyn.Game.Tests.Account;

public sealed class EmailCredentialsTests
{
    [Theory]
    [InlineData("", "", null, "", "", false)]
    [InlineData("a@x.org", "typed", null, "a@x.org", "typed", false)]
    [InlineData("a@x.org", "typed", "a@x.org", "a@x.org", "typed", false)]
    [InlineData("b@x.org", "typed", "a@x.org", "b@x.org", "typed", false)]
    [InlineData("", "", "a@x.org", "a@x.org", "kept", true)]
    [InlineData(" a@x.org ", "", "a@x.org", "a@x.org", "kept", true)]
    [InlineData("A@X.org", "", "a@x.org", "a@x.org", "kept", true)]
    [InlineData("b@x.org", "", "a@x.org", "b@x.org", "", false)]
    public void Typed_credentials_win_over_remembered_ones(string typedEmail, string typedPassword, string? remembered,
        string email, string password, bool usesRemembered)
    {
        Assert.Equal((email, password, usesRemembered), EmailCredentials.Choose(typedEmail, typedPassword, remembered, () => "kept"));
    }
}
