/*
 * Tests the delays that slow down password guessing, per account and per address, on a manual
 * clock. ClaimAccountAttempt gives null when an attempt may go ahead and otherwise the time to
 * wait; the caller then reports failure or success. For addresses, AddressWait asks and
 * ChargeAddress counts. Nothing here sleeps: a wait is served by advancing the clock.
 */
using Dicewyn.Server.Auth;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Auth;

public sealed class SignInThrottleTests
{
    [Fact]
    public void An_attacker_going_as_fast_as_allowed_gets_at_most_100_failures_an_hour_on_one_account()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        var throttle = new SignInThrottle(new ThrottleSettings(), clock);
        var failures = 0;
        var end = clock.GetUtcNow() + TimeSpan.FromHours(1);
        // Failures take no time here, so only the waits move the clock, which is the fastest
        // guessing possible. The lower bound of 50 keeps the delays from growing too harsh.
        while (clock.GetUtcNow() < end)
        {
            if (throttle.ClaimAccountAttempt("ann") is { } wait)
            {
                clock.Advance(wait);
                continue;
            }
            throttle.AccountFailed("ann");
            failures++;
        }
        Assert.InRange(failures, 50, 100);
    }

    [Fact]
    public void The_owner_is_delayed_not_locked_out_and_a_success_clears_the_count()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        var settings = new ThrottleSettings();
        var throttle = new SignInThrottle(settings, clock);
        // One try a second for 200 seconds; a try that is told to wait is not counted as a
        // failure.
        for (var i = 0; i < 200; i++)
        {
            if (throttle.ClaimAccountAttempt("ann") is null)
            {
                throttle.AccountFailed("ann");
            }
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        var wait = throttle.ClaimAccountAttempt("ann");
        Assert.NotNull(wait);
        Assert.True(wait <= settings.MaxAccountDelay);
        // Waiting exactly as long as told must be enough, even after all those failures.
        clock.Advance(wait!.Value);
        Assert.Null(throttle.ClaimAccountAttempt("ann"));
        throttle.AccountSucceeded("ann");
        // A second claim at the same instant passes only because the success cleared the count;
        // the next test shows it refused otherwise.
        Assert.Null(throttle.ClaimAccountAttempt("ann"));
        Assert.Null(throttle.ClaimAccountAttempt("bob"));
    }

    [Fact]
    public void Parallel_guesses_cannot_slip_through_one_delay_slot()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        var throttle = new SignInThrottle(new ThrottleSettings(), clock);
        // Five failures at one instant bring no delay before the next claim.
        for (var i = 0; i < 5; i++)
        {
            Assert.Null(throttle.ClaimAccountAttempt("ann"));
            throttle.AccountFailed("ann");
        }
        clock.Advance(TimeSpan.FromMinutes(1));
        // The claim itself takes the slot: the second one is refused although the first has
        // reported no result yet.
        Assert.Null(throttle.ClaimAccountAttempt("ann"));
        Assert.NotNull(throttle.ClaimAccountAttempt("ann"));
    }

    [Fact]
    public void An_address_bucket_empties_then_refills_over_time()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        // Small numbers make the wait exact: three charges empty the bucket, and one comes back
        // after ten seconds.
        var settings = new ThrottleSettings { AddressBurst = 3, AddressRefill = TimeSpan.FromSeconds(10) };
        var throttle = new SignInThrottle(settings, clock);
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(throttle.AddressWait("10.0.0.1", ThrottleKind.SignInFailure));
            throttle.ChargeAddress("10.0.0.1", ThrottleKind.SignInFailure);
        }
        Assert.Equal(TimeSpan.FromSeconds(10), throttle.AddressWait("10.0.0.1", ThrottleKind.SignInFailure));
        // Another address, and another kind for the same address, have buckets of their own.
        Assert.Null(throttle.AddressWait("10.0.0.2", ThrottleKind.SignInFailure));
        Assert.Null(throttle.AddressWait("10.0.0.1", ThrottleKind.Registration));
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Null(throttle.AddressWait("10.0.0.1", ThrottleKind.SignInFailure));
    }

    [Fact]
    public void A_spray_of_addresses_does_not_grow_the_tables_without_end()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        var throttle = new SignInThrottle(new ThrottleSettings(), clock);
        for (var i = 0; i < 60_000; i++)
        {
            // Gives a different address for each number: 59,999 becomes 10.0.234.95.
            throttle.ChargeAddress($"10.{i / 65536}.{i / 256 % 256}.{i % 256}", ThrottleKind.SignInFailure);
        }
        clock.Advance(TimeSpan.FromHours(2));
        // This address is not among the sprayed ones, so at least one entry remains. The 60,000
        // old ones must be gone with no clean-up call from the test.
        throttle.ChargeAddress("10.9.9.9", ThrottleKind.SignInFailure);
        Assert.InRange(throttle.Tracked, 1, 10);
    }
}
