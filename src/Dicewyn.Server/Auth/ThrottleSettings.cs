namespace Dicewyn.Server.Auth;

/// <summary>The limits of <see cref="SignInThrottle"/>.</summary>
public sealed record ThrottleSettings
{
    public bool Enabled { get; init; } = true;

    /// <summary>Attempts an address may make at once before it has to wait for the bucket to refill.</summary>
    public int AddressBurst { get; init; } = 30;

    public TimeSpan AddressRefill { get; init; } = TimeSpan.FromSeconds(10);

    public int FreeAccountFailures { get; init; } = 5;

    public TimeSpan FirstAccountDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>With 5 free failures and the doubling steps, 40 s keeps one account under 100 failures an hour.</summary>
    public TimeSpan MaxAccountDelay { get; init; } = TimeSpan.FromSeconds(40);

    public int RecoveryMailsPerAccount { get; init; } = 3;

    public TimeSpan RecoveryMailRefill { get; init; } = TimeSpan.FromMinutes(20);

    /// <summary>Sessions an account keeps at once; a sign-in past it ends the oldest.</summary>
    public int SessionsPerAccount { get; init; } = 8;

    public (int Capacity, TimeSpan Refill) For(ThrottleKind kind) => kind == ThrottleKind.RecoveryMailPerAccount
        ? (RecoveryMailsPerAccount, RecoveryMailRefill)
        : (AddressBurst, AddressRefill);

    /// <summary>The wait after the <paramref name="failures"/>-th failure: doubling from the first delay, capped.</summary>
    public TimeSpan DelayAfter(int failures)
    {
        var doublings = Math.Clamp(failures - FreeAccountFailures, 0, 20);
        var delay = FirstAccountDelay * Math.Pow(2, doublings);
        return delay < MaxAccountDelay ? delay : MaxAccountDelay;
    }
}
