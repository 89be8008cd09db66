using System.Collections.Concurrent;

namespace Dicewyn.Server.Auth;

/// <summary>
/// Slows guessing. Per address, failed sign-ins, registrations and recovery mails each draw on a bucket
/// that refills over time. Per account, failed sign-ins beyond a few free ones make the next attempt wait
/// a growing delay, capped so that at most 100 failures fit in an hour; the owner is delayed, never locked
/// out. Held in memory: each node of a cluster keeps its own counts.
/// </summary>
public sealed class SignInThrottle(ThrottleSettings settings, TimeProvider clock)
{
    // Past this many tracked keys, the ones idle for an hour are dropped, so a spray of addresses or
    // made-up e-mails cannot grow the tables without end.
    private const int SweepAbove = 50_000;
    private readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, AccountFailures> accounts = new(StringComparer.Ordinal);

    /// <summary>Keys tracked now, for tests and diagnostics.</summary>
    public int Tracked => buckets.Count + accounts.Count;

    private void SweepIfLarge()
    {
        if (buckets.Count + accounts.Count <= SweepAbove)
        {
            return;
        }
        var idleSince = clock.GetUtcNow() - TimeSpan.FromHours(1);
        foreach (var (key, bucket) in buckets)
        {
            if (bucket.LastUsed < idleSince)
            {
                buckets.TryRemove(key, out _);
            }
        }
        foreach (var (key, failures) in accounts)
        {
            if (failures.LastUsed < idleSince)
            {
                accounts.TryRemove(key, out _);
            }
        }
    }

    /// <summary>How long the address must wait before another attempt of this kind, or null when it may go on.</summary>
    public TimeSpan? AddressWait(string address, ThrottleKind kind)
    {
        if (!settings.Enabled)
        {
            return null;
        }
        var (capacity, refill) = settings.For(kind);
        return buckets.GetOrAdd($"{kind}|{address}", _ => new Bucket(capacity, clock.GetUtcNow())).Wait(capacity, refill, clock.GetUtcNow());
    }

    /// <summary>Counts one attempt (a failure, or a registration or mail) against the address.</summary>
    public void ChargeAddress(string address, ThrottleKind kind)
    {
        if (!settings.Enabled)
        {
            return;
        }
        var (capacity, refill) = settings.For(kind);
        buckets.GetOrAdd($"{kind}|{address}", _ => new Bucket(capacity, clock.GetUtcNow())).Take(capacity, refill, clock.GetUtcNow());
        SweepIfLarge();
    }

    /// <summary>
    /// Claims the account's next attempt: null when it may go ahead now (and the slot is taken, so
    /// parallel guesses do not slip through), else how long to wait.
    /// </summary>
    public TimeSpan? ClaimAccountAttempt(string account)
    {
        if (!settings.Enabled)
        {
            return null;
        }
        return accounts.GetOrAdd(account, _ => new AccountFailures()).Claim(settings, clock.GetUtcNow());
    }

    public void AccountFailed(string account)
    {
        if (settings.Enabled)
        {
            accounts.GetOrAdd(account, _ => new AccountFailures()).Fail(settings, clock.GetUtcNow());
            SweepIfLarge();
        }
    }

    public void AccountSucceeded(string account) => accounts.TryRemove(account, out _);

    private sealed class Bucket(int tokens, DateTimeOffset at)
    {
        private readonly Lock gate = new();
        private double tokens = tokens;
        private DateTimeOffset at = at;

        public DateTimeOffset LastUsed => at;

        public TimeSpan? Wait(int capacity, TimeSpan refill, DateTimeOffset now)
        {
            lock (gate)
            {
                Refill(capacity, refill, now);
                return tokens >= 1 ? null : refill * (1 - tokens);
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
        private DateTimeOffset lastFailure;
        private DateTimeOffset nextAllowed;

        public DateTimeOffset LastUsed => lastFailure > nextAllowed ? lastFailure : nextAllowed;

        public TimeSpan? Claim(ThrottleSettings settings, DateTimeOffset now)
        {
            lock (gate)
            {
                Forget(now);
                if (failures < settings.FreeAccountFailures)
                {
                    return null;
                }
                if (now < nextAllowed)
                {
                    return nextAllowed - now;
                }
                // Hold the slot until this attempt's outcome is known.
                nextAllowed = now + settings.DelayAfter(failures + 1);
                return null;
            }
        }

        public void Fail(ThrottleSettings settings, DateTimeOffset now)
        {
            lock (gate)
            {
                Forget(now);
                failures++;
                lastFailure = now;
                if (failures >= settings.FreeAccountFailures)
                {
                    nextAllowed = now + settings.DelayAfter(failures);
                }
            }
        }

        private void Forget(DateTimeOffset now)
        {
            if (failures > 0 && now - lastFailure >= TimeSpan.FromHours(1))
            {
                failures = 0;
                nextAllowed = default;
            }
        }
    }
}
