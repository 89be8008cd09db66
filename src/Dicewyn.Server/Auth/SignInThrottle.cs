namespace Dicewyn.Server.Auth;

/// <summary>
/// Slows guessing. Per address, failed sign-ins, registrations, recovery mails and new accounts each draw
/// on a bucket that refills over time; an attempt takes its token before any work is done (so parallel
/// requests cannot all pass one check) and a sign-in that succeeds gives it back. Per account, failed
/// sign-ins beyond a few free ones make the next attempt wait a growing delay, capped so that at most 100
/// failures fit in an hour; attempts still running count as failures until they end. The owner is
/// delayed, never locked out. Held in memory: each node of a cluster keeps its own counts. Entries idle
/// for an hour or two are forgotten, at a constant cost per charge.
/// </summary>
public sealed class SignInThrottle(ThrottleSettings settings, TimeProvider clock)
{
    private static readonly TimeSpan IdleLimit = TimeSpan.FromHours(1);
    private readonly AgingTable<Bucket> buckets = new(IdleLimit, clock.GetUtcNow());
    private readonly AgingTable<AccountFailures> accounts = new(IdleLimit, clock.GetUtcNow());

    /// <summary>Keys tracked now, for tests and diagnostics.</summary>
    public int Tracked => buckets.Count + accounts.Count;

    /// <summary>How long the address must wait before another attempt of this kind, or null when it may go on.</summary>
    public TimeSpan? AddressWait(string address, ThrottleKind kind)
    {
        if (!settings.Enabled)
        {
            return null;
        }
        var (capacity, refill) = settings.For(kind);
        var now = clock.GetUtcNow();
        return BucketOf(address, kind, capacity, now).Wait(capacity, refill, now);
    }

    /// <summary>Takes the address's next attempt of this kind: null when it may go ahead (the token is taken), else how long to wait.</summary>
    public TimeSpan? TryReserve(string address, ThrottleKind kind)
    {
        if (!settings.Enabled)
        {
            return null;
        }
        var (capacity, refill) = settings.For(kind);
        var now = clock.GetUtcNow();
        return BucketOf(address, kind, capacity, now).TryTake(capacity, refill, now);
    }

    /// <summary>Gives back a reserved attempt that turned out not to count (a sign-in that succeeded).</summary>
    public void Refund(string address, ThrottleKind kind)
    {
        if (settings.Enabled)
        {
            var (capacity, _) = settings.For(kind);
            BucketOf(address, kind, capacity, clock.GetUtcNow()).Give(capacity);
        }
    }

    /// <summary>Counts one attempt against the address, whether or not it had one left.</summary>
    public void ChargeAddress(string address, ThrottleKind kind)
    {
        if (!settings.Enabled)
        {
            return;
        }
        var (capacity, refill) = settings.For(kind);
        var now = clock.GetUtcNow();
        BucketOf(address, kind, capacity, now).Take(capacity, refill, now);
    }

    /// <summary>
    /// Claims the account's next attempt: null when it may go ahead now (and the attempt counts as a
    /// failure until <see cref="AccountFailed"/> or <see cref="AccountSucceeded"/>), else how long to wait.
    /// </summary>
    public TimeSpan? ClaimAccountAttempt(string account)
    {
        if (!settings.Enabled)
        {
            return null;
        }
        var now = clock.GetUtcNow();
        return accounts.Get(account, () => new AccountFailures(), now).Claim(settings, now);
    }

    public void AccountFailed(string account)
    {
        if (settings.Enabled)
        {
            var now = clock.GetUtcNow();
            accounts.Get(account, () => new AccountFailures(), now).Fail(settings, now);
        }
    }

    public void AccountSucceeded(string account) => accounts.Remove(account);

    /// <summary>Ends a claimed attempt that never checked the password (the server was too busy).</summary>
    public void AccountAttemptDropped(string account)
    {
        if (settings.Enabled)
        {
            var now = clock.GetUtcNow();
            accounts.Get(account, () => new AccountFailures(), now).Drop();
        }
    }

    private Bucket BucketOf(string address, ThrottleKind kind, int capacity, DateTimeOffset now) =>
        buckets.Get($"{kind}|{address}", () => new Bucket(capacity, now), now);

    private sealed class Bucket(int tokens, DateTimeOffset at)
    {
        private readonly Lock gate = new();
        private double tokens = tokens;
        private DateTimeOffset at = at;

        public TimeSpan? Wait(int capacity, TimeSpan refill, DateTimeOffset now)
        {
            lock (gate)
            {
                Refill(capacity, refill, now);
                return tokens >= 1 ? null : refill * (1 - tokens);
            }
        }

        public TimeSpan? TryTake(int capacity, TimeSpan refill, DateTimeOffset now)
        {
            lock (gate)
            {
                Refill(capacity, refill, now);
                if (tokens < 1)
                {
                    return refill * (1 - tokens);
                }
                tokens -= 1;
                return null;
            }
        }

        public void Take(int capacity, TimeSpan refill, DateTimeOffset now)
        {
            lock (gate)
            {
                Refill(capacity, refill, now);
                tokens = Math.Max(tokens - 1, 0);
            }
        }

        public void Give(int capacity)
        {
            lock (gate)
            {
                tokens = Math.Min(capacity, tokens + 1);
            }
        }

        private void Refill(int capacity, TimeSpan refill, DateTimeOffset now)
        {
            tokens = Math.Min(capacity, tokens + ((now - at) / refill));
            at = now;
        }
    }

    private sealed class AccountFailures
    {
        private readonly Lock gate = new();
        private int failures;
        private int running;
        private DateTimeOffset lastFailure;
        private DateTimeOffset nextAllowed;

        public TimeSpan? Claim(ThrottleSettings settings, DateTimeOffset now)
        {
            lock (gate)
            {
                Forget(now);
                var counted = failures + running;
                if (counted >= settings.FreeAccountFailures)
                {
                    if (now < nextAllowed)
                    {
                        return nextAllowed - now;
                    }
                    // Hold the slot until this attempt's outcome is known.
                    nextAllowed = now + settings.DelayAfter(counted + 1);
                }
                running++;
                return null;
            }
        }

        public void Fail(ThrottleSettings settings, DateTimeOffset now)
        {
            lock (gate)
            {
                Forget(now);
                running = Math.Max(0, running - 1);
                failures++;
                lastFailure = now;
                if (failures >= settings.FreeAccountFailures)
                {
                    var next = now + settings.DelayAfter(failures);
                    nextAllowed = next > nextAllowed ? next : nextAllowed;
                }
            }
        }

        public void Drop()
        {
            lock (gate)
            {
                running = Math.Max(0, running - 1);
            }
        }

        private void Forget(DateTimeOffset now)
        {
            if (failures > 0 && running == 0 && now - lastFailure >= TimeSpan.FromHours(1))
            {
                failures = 0;
                nextAllowed = default;
            }
        }
    }
}
