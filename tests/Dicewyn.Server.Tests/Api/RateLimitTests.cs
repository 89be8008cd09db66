/*
 * Checks both sign-in limits, the one per address and the one per account. Each test starts a
 * server process of its own, since used-up failures would otherwise hold back sign-ins of other
 * tests coming from the same address. Both provoke failures up to the limit, then check the error
 * code and the waiting time in the message.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Api;

public sealed class RateLimitTests
{
    [Fact]
    public async Task An_address_that_keeps_failing_is_told_to_try_again_in_so_many_seconds()
    {
        // A burst of 3 lets the loop's three failures through as plain wrong passwords and makes
        // the fourth try the limited one.
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--address-burst", "3"]);
        using var player = new TestPlayer(server.Url);
        var email = $"x{Guid.NewGuid():N}@example.com";
        for (var i = 0; i < 3; i++)
        {
            // No account was registered for this address, yet the answer is the one for a wrong
            // password.
            var wrong = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithEmailAddress(new(email, "wrong-password"), ok, err))).Failed;
            Assert.Equal(BackendErrorCodes.InvalidEmailOrPassword, wrong.Code);
        }
        var limited = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithEmailAddress(new(email, "wrong-password"), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.TooManyRequests, limited.Code);
        Assert.Matches(@"try again in \d+ s", limited.Message);

        // While the address has used up its failures, every kind of sign-in from it waits.
        var guest = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithCustomId(new(Guid.NewGuid().ToString(), true), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.TooManyRequests, guest.Code);
    }

    [Fact]
    public async Task One_account_gets_a_growing_delay_after_a_few_failures_even_with_the_right_password()
    {
        await using var server = await ServerProcess.StartAsync();
        var email = $"y{Guid.NewGuid():N}@example.com";
        using var owner = new TestPlayer(server.Url);
        _ = (await owner.Call<RegisterUserResult>((ok, err) => owner.Client.RegisterUser(new(email, "rightpass"), ok, err))).Ok;
        // A second client does the guessing, so the owner's own client has no failures when it is
        // delayed.
        using var attacker = new TestPlayer(server.Url);
        // Five guesses stay within what an account is allowed before its delay begins.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(BackendErrorCodes.InvalidEmailOrPassword,
                (await attacker.Call<LoginResult>((ok, err) => attacker.Client.LoginWithEmailAddress(new(email, "guess" + i), ok, err))).Failed.Code);
        }
        // Sixth try: the account waits; telling the owner how long rather than locking it.
        var delayed = (await owner.Call<LoginResult>((ok, err) => owner.Client.LoginWithEmailAddress(new(email, "rightpass"), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.TooManyRequests, delayed.Code);
        Assert.Matches(@"try again in \d+ s", delayed.Message);
    }
}
