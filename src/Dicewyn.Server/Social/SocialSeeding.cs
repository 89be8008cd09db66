/*
 * Hashes the password of each seed user as the host starts, then passes the accounts and
 * friendships to the store in one call, stamped with the current time in Unix milliseconds.
 */
using Dicewyn.Server.Auth;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Social;

/// <summary>Writes a checked seed into the store once the schema is up to date (it runs after the migration).</summary>
public sealed class SocialSeeding(SocialSeed seed, string file, ISocialStore store, PasswordHasher hasher, TimeProvider clock,
    ILogger<SocialSeeding> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var users = new List<SocialUser>(seed.Users.Count);
        foreach (var user in seed.Users)
        {
            // Passwords are hashed one after another, and a failure here ends the start before the
            // store is called.
            users.Add(new SocialUser(user.Id, user.UserName, user.Name, await hasher.HashAsync(user.Password, "social-seed")));
        }
        await store.SeedSocialAsync(users, seed.Friendships, clock.GetUtcNow().ToUnixTimeMilliseconds());
        log.LogInformation("Seeded {Users} social-network users and {Friendships} friendships from {File}", users.Count, seed.Friendships.Count, file);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
