/*
 * Holds the steps and assertions that any IBackendStore has to pass, using nothing but that
 * interface. Each method takes a migrated store, makes the accounts it needs, acts on them and
 * asserts on the answers and on what is read back. Custom ids, addresses and tokens are fixed
 * strings, so a method expects a store in which it has not run before. Time is passed in as an
 * argument, which lets expiry and order be tested at exact moments without waiting.
 */
using Dicewyn.Server.Storage;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

/// <summary>What every store must do; run against SQLite and PostgreSQL alike.</summary>
public static class StoreContract
{
    /// <summary>
    /// The base moment of the tests. Later events are written as offsets from it, such as T0 + 5,
    /// so the order of events does not depend on the real clock.
    /// </summary>
    private const long T0 = 1_800_000_000_000;

    /// <summary>
    /// Gives 16 upper-case hex digits from the first 8 bytes of a random Guid. The last of those
    /// bytes holds the Guid's version and starts with the digit 4, so the result can never equal
    /// FFFFFFFFFFFFFFFF, which the tests use as an unknown account.
    /// </summary>
    private static string NewId() => Convert.ToHexString(Guid.NewGuid().ToByteArray()[..8]);

    public static async Task ConcurrentSignInsOfOneCustomIdMakeOneAccount(IBackendStore store)
    {
        // Task.Run puts the calls on pool threads so that they overlap. Each offers a different
        // new id, and the callers that lose the race must get the winner's account back, not their
        // own id.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => store.SignInCustomIdAsync("device-1", true, NewId(), T0))));
        Assert.Single(outcomes.Select(o => o!.Account.Id).Distinct());
        // One caller is told that it created the account; the other eleven see Created as false.
        Assert.Single(outcomes, o => o!.Created);
        // With creation turned off, an unknown id gives null and no account.
        Assert.Null(await store.SignInCustomIdAsync("device-2", false, NewId(), T0));
        Assert.Null(await store.SignInSocialAsync("social-9", false, NewId(), T0));
    }

    public static async Task WritesChangeOnlyNamedKeysAndStopAtTheRecordLimit(IBackendStore store)
    {
        var id = (await store.SignInCustomIdAsync("writer", true, NewId(), T0))!.Account.Id;
        // The last argument is the record limit, 3 keys. This write makes two; the next overwrites
        // A and adds P, which reaches 3 and is still allowed.
        Assert.True(await store.WriteUserDataAsync(id, new Dictionary<string, string> { ["A"] = "1", ["B"] = "2" }, true, T0, 3));
        Assert.True(await store.WriteUserDataAsync(id, new Dictionary<string, string> { ["A"] = "9", ["P"] = "x" }, false, T0 + 5, 3));
        // C would be a fourth key, so the whole write is refused. A must stay "9", which shows
        // that no part of a refused write is kept.
        Assert.False(await store.WriteUserDataAsync(id, new Dictionary<string, string> { ["A"] = "0", ["C"] = "3" }, true, T0 + 9, 3));

        var all = await store.GetUserDataAsync(id, includePrivate: true);
        // Entries come back in key order. B was not named in the second write and keeps its public
        // flag and its time T0, while A takes the flag and time of the newer write.
        Assert.Equal([new StoredEntry("A", "9", false, T0 + 5), new StoredEntry("B", "2", true, T0), new StoredEntry("P", "x", false, T0 + 5)], all);
        Assert.Equal(["B"], (await store.GetUserDataAsync(id, includePrivate: false)).Select(e => e.Key));
    }

    public static async Task AWriteOfManyKeysKeepsEachValueUnderItsOwnKey(IBackendStore store)
    {
        var id = (await store.SignInCustomIdAsync("many-keys", true, NewId(), T0))!.Account.Id;
        var written = new List<StoredEntry>();
        foreach (var count in new[] { 1, 3, 4, 5, 9 })
        {
            // Values carry the batch size and the index, such as "3:1" under N3_1, so a value that
            // slipped to a neighbouring key or batch would show. The five batches add up to 22
            // keys, well below the limit of 300.
            var entries = Enumerable.Range(0, count).ToDictionary(i => $"N{count}_{i}", i => $"{count}:{i}");
            Assert.True(await store.WriteUserDataAsync(id, entries, count % 2 == 1, T0 + count, 300));
            written.AddRange(entries.Select(e => new StoredEntry(e.Key, e.Value, count % 2 == 1, T0 + count)));
        }
        // The expected order is by ordinal comparison, whatever the culture of the machine or the
        // collation of the database.
        Assert.Equal(written.OrderBy(e => e.Key, StringComparer.Ordinal), await store.GetUserDataAsync(id, includePrivate: true));
    }

    public static async Task ARecordReadBeforeAWriteShowsTheWriteOnceItHasAnswered(IBackendStore store)
    {
        var id = (await store.SignInCustomIdAsync("read-often", true, NewId(), T0))!.Account.Id;
        Assert.True(await store.WriteUserDataAsync(id, new Dictionary<string, string> { ["A"] = "1" }, true, T0, 10));
        // This read matters: a store that remembers records now holds the old one, and the reads
        // below would show it if a write failed to replace it.
        Assert.Equal(["A=1"], (await store.GetUserDataAsync(id, includePrivate: false)).Select(e => $"{e.Key}={e.Value}"));

        Assert.True(await store.WriteUserDataAsync(id, new Dictionary<string, string> { ["A"] = "2", ["S"] = "secret" }, false, T0 + 1, 10));
        // The second write also turned A private, so nothing is left for a reader without access
        // to private keys.
        Assert.Empty(await store.GetUserDataAsync(id, includePrivate: false));
        Assert.Equal(["A=2", "S=secret"], (await store.GetUserDataAsync(id, includePrivate: true)).Select(e => $"{e.Key}={e.Value}"));

        // A refused write changes nothing, also of what was read before.
        Assert.False(await store.WriteUserDataAsync(id, new Dictionary<string, string> { ["A"] = "3", ["B"] = "b", ["C"] = "c" }, true, T0 + 2, 3));
        // A and S were there already, so B and C would have made four keys against a limit of 3.
        Assert.Equal(["A=2", "S=secret"], (await store.GetUserDataAsync(id, includePrivate: true)).Select(e => $"{e.Key}={e.Value}"));
    }

    public static async Task ConcurrentWritesOfDifferentKeysLoseNone(IBackendStore store)
    {
        var id = (await store.SignInCustomIdAsync("busy", true, NewId(), T0))!.Account.Id;
        // All writes go to one account. A store that read the record, changed it and wrote it back
        // without a lock would lose keys written in between. The limit of 300 leaves room for all
        // 100.
        var writes = Enumerable.Range(0, 100).Select(i => Task.Run(() =>
            store.WriteUserDataAsync(id, new Dictionary<string, string> { [$"K{i}"] = $"{i}" }, true, T0, 300)));
        Assert.All(await Task.WhenAll(writes), Assert.True);
        Assert.Equal(100, (await store.GetUserDataAsync(id, true)).Count);
    }

    public static async Task FriendsKeepTheirOrderAndOutcomes(IBackendStore store)
    {
        var me = (await store.SignInCustomIdAsync("me", true, NewId(), T0))!.Account.Id;
        var ann = (await store.SignInCustomIdAsync("ann", true, NewId(), T0))!.Account.Id;
        var bob = (await store.SignInCustomIdAsync("bob", true, NewId(), T0))!.Account.Id;
        // Only ann gets a display name, her own id, so the list below shows both a set name and a
        // missing one.
        await store.SetDisplayNameAsync(ann, ann);
        Assert.Equal(FriendAddOutcome.Added, await store.AddFriendAsync(me, bob, T0, 500));
        Assert.Equal(FriendAddOutcome.Added, await store.AddFriendAsync(me, ann, T0 + 1, 500));
        Assert.Equal(FriendAddOutcome.AlreadyFriends, await store.AddFriendAsync(me, ann, T0 + 2, 500));
        Assert.Equal(FriendAddOutcome.PlayerNotFound, await store.AddFriendAsync(me, "FFFFFFFFFFFFFFFF", T0, 500));
        // Friends are listed in the order they were added, bob at T0 and ann at T0 + 1. The
        // repeated add at T0 + 2 changes nothing.
        Assert.Equal([new StoredFriend(bob, null), new StoredFriend(ann, ann)], await store.ListFriendsAsync(me));
        Assert.True(await store.RemoveFriendAsync(me, bob));
        Assert.False(await store.RemoveFriendAsync(me, bob));
        // Adding is one-sided: me listed ann, but ann's own list stays empty.
        Assert.Empty(await store.ListFriendsAsync(ann));
    }

    public static async Task BlocksTakeTheFriendOffTheListAndAreOneWay(IBackendStore store)
    {
        var me = (await store.SignInCustomIdAsync("blocker", true, NewId(), T0))!.Account.Id;
        var ann = (await store.SignInCustomIdAsync("blocked", true, NewId(), T0))!.Account.Id;
        var bob = (await store.SignInCustomIdAsync("friend", true, NewId(), T0))!.Account.Id;
        Assert.Equal(FriendAddOutcome.Added, await store.AddFriendAsync(me, ann, T0, 500));
        Assert.Equal(FriendAddOutcome.Added, await store.AddFriendAsync(me, bob, T0 + 1, 500));
        Assert.Equal(FriendAddOutcome.Added, await store.AddFriendAsync(ann, me, T0, 500));

        // The last argument caps the block list at 2. Blocking answers with the same outcomes as
        // adding a friend, so AlreadyFriends on the next line means already blocked.
        Assert.Equal(FriendAddOutcome.Added, await store.BlockAsync(me, ann, T0 + 2, 2));
        Assert.Equal(FriendAddOutcome.AlreadyFriends, await store.BlockAsync(me, ann, T0 + 3, 2));
        Assert.Equal(FriendAddOutcome.PlayerNotFound, await store.BlockAsync(me, "FFFFFFFFFFFFFFFF", T0, 2));
        Assert.Equal([new StoredFriend(bob, null)], await store.ListFriendsAsync(me));
        Assert.Equal([new StoredFriend(ann, null)], await store.ListBlockedAsync(me));
        Assert.True(await store.HasBlockedAsync(me, ann));
        // One way: the blocked player has blocked nobody, and its own list is its own.
        Assert.False(await store.HasBlockedAsync(ann, me));
        Assert.Single(await store.ListFriendsAsync(ann));

        // Bob is the second block and fills the list, so carl, the third, gets ListFull.
        Assert.Equal(FriendAddOutcome.Added, await store.BlockAsync(me, bob, T0 + 4, 2));
        var carl = (await store.SignInCustomIdAsync("third", true, NewId(), T0))!.Account.Id;
        Assert.Equal(FriendAddOutcome.ListFull, await store.BlockAsync(me, carl, T0 + 5, 2));

        Assert.True(await store.UnblockAsync(me, ann));
        // Unblocking answers true only when there was a block to lift.
        Assert.False(await store.UnblockAsync(me, ann));
        Assert.False(await store.HasBlockedAsync(me, ann));
        Assert.Equal([new StoredFriend(bob, null)], await store.ListBlockedAsync(me));
    }

    public static async Task EmailAccountsAndSocialLinks(IBackendStore store)
    {
        var id = NewId();
        // The hash is an opaque text to the store; these short strings must be kept and returned
        // as they are.
        Assert.True(await store.CreateEmailAccountAsync(id, "ann@example.com", "$argon2id$x", T0));
        Assert.False(await store.CreateEmailAccountAsync(NewId(), "ann@example.com", "$argon2id$y", T0));
        Assert.Equal("$argon2id$x", (await store.FindByEmailAsync("ann@example.com"))!.PasswordHash);
        Assert.Null(await store.FindByEmailAsync("bob@example.com"));

        var social = (await store.SignInSocialAsync("fb-1", true, NewId(), T0))!.Account.Id;
        // The social sign-in above already owns fb-1, so a plain link is refused. A forced one
        // moves it: fb-1 then signs in to the email account, and the former owner is left without
        // a social id.
        Assert.Equal(LinkOutcome.ClaimedByOther, await store.LinkSocialAsync(id, "fb-1", force: false));
        Assert.Equal(LinkOutcome.Linked, await store.LinkSocialAsync(id, "fb-1", force: true));
        Assert.Equal(id, (await store.SignInSocialAsync("fb-1", false, NewId(), T0))!.Account.Id);
        Assert.Null((await store.GetAccountAsync(social))!.SocialId);
    }

    public static async Task ResetLinksWorkOnceBeforeTheyExpireAndEndSessions(IBackendStore store)
    {
        var id = NewId();
        Assert.True(await store.CreateEmailAccountAsync(id, "reset@example.com", "old", T0));
        await store.CreateSessionAsync("S1", id, T0 + 1000, T0, 8);
        await store.CreateResetTokenAsync("R1", id, T0 + 30 * 60_000, T0);
        await store.CreateResetTokenAsync("R2", id, T0 + 30 * 60_000, T0);

        // The end moment itself is already too late: a link is valid one unit before T0 + 30 *
        // 60_000 and no longer valid at exactly that value.
        Assert.True(await store.IsResetTokenValidAsync("R1", T0 + 30 * 60_000 - 1));
        Assert.False(await store.IsResetTokenValidAsync("R1", T0 + 30 * 60_000));
        // The late attempt spends R2, so that R1 is still untouched for the reset that has to
        // succeed.
        Assert.Null(await store.ResetPasswordAsync("R2", "late", T0 + 30 * 60_000));
        Assert.Null(await store.ResetPasswordAsync("nope", "x", T0));

        await store.CreateResetTokenAsync("R3", id, T0 + 30 * 60_000, T0 + 5);
        var generation = await store.GetTokenGenerationAsync(id);
        // The answer carries the raised generation, one above the value read just before.
        Assert.Equal(new RevokedTokens(id, generation + 1), await store.ResetPasswordAsync("R1", "new", T0 + 10));
        Assert.Null(await store.ResetPasswordAsync("R1", "again", T0 + 20));
        // A reset ends every other link of the account too.
        Assert.False(await store.IsResetTokenValidAsync("R3", T0 + 20));
        // R3 was made later than R1 and has not expired by T0 + 20, so only the reset through R1
        // can have ended it.
        Assert.Null(await store.ResetPasswordAsync("R3", "third", T0 + 20));
        Assert.Equal("new", (await store.GetAccountAsync(id))!.PasswordHash);
        Assert.Null(await store.FindSessionAsync("S1"));
    }

    public static async Task ParallelFriendAddsStopAtTheCap(IBackendStore store)
    {
        var me = (await store.SignInCustomIdAsync("collector", true, NewId(), T0))!.Account.Id;
        var others = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => store.SignInCustomIdAsync($"friend-{i}", true, NewId(), T0)));
        // Twelve adds race for five places, so 5 succeed and 7 find the list full. A store that
        // counted first and inserted later, without holding a lock, could let a sixth through.
        var outcomes = await Task.WhenAll(others.Select(o => Task.Run(() => store.AddFriendAsync(me, o!.Account.Id, T0, 5))));
        Assert.Equal(5, outcomes.Count(o => o == FriendAddOutcome.Added));
        Assert.Equal(7, outcomes.Count(o => o == FriendAddOutcome.ListFull));
        Assert.Equal(5, (await store.ListFriendsAsync(me)).Count);
    }

    public static async Task AnAccountKeepsOnlyItsNewestSessionsAndSignOutRaisesItsGeneration(IBackendStore store)
    {
        var id = (await store.SignInCustomIdAsync("many-devices", true, NewId(), T0))!.Account.Id;
        for (var i = 0; i < 12; i++)
        {
            // The limit is 8 sessions, and the creation time T0 + i decides which are oldest. Of
            // M0 to M11 the last eight stay, so M3 is the newest one dropped and M4 the oldest one
            // kept.
            await store.CreateSessionAsync($"M{i}", id, T0 + 100_000, T0 + i, 8);
        }
        Assert.Null(await store.FindSessionAsync("M3"));
        Assert.NotNull(await store.FindSessionAsync("M4"));
        Assert.NotNull(await store.FindSessionAsync("M11"));

        // Dropping old sessions for the limit does not raise the generation; the sign-out below
        // takes it from 0 to 1.
        Assert.Equal(0, await store.GetTokenGenerationAsync(id));
        Assert.Equal(new RevokedTokens(id, 1), await store.SignOutAsync("M11"));
        Assert.Null(await store.FindSessionAsync("M11"));
        // A token that is already gone gives null and leaves the generation at 1.
        Assert.Null(await store.SignOutAsync("M11"));
        Assert.Equal(1, await store.GetTokenGenerationAsync(id));
        // An unknown account reads as generation 0 and is not an error.
        Assert.Equal(0, await store.GetTokenGenerationAsync("FFFFFFFFFFFFFFFF"));
    }

    public static async Task SessionsReadBeforeAreGoneOnceTheirEndIsSaved(IBackendStore store)
    {
        var id = NewId();
        Assert.True(await store.CreateEmailAccountAsync(id, "ended@example.com", "old", T0));
        // Eight sessions fill the limit exactly, so all of them are still there for the reads that
        // follow.
        for (var i = 0; i < 8; i++)
        {
            await store.CreateSessionAsync($"E{i}", id, T0 + 100_000, T0 + i, 8);
        }
        for (var i = 0; i < 8; i++)
        {
            // Reading each session first gives a store that remembers sessions the chance to
            // answer wrongly later. The steps below then end sessions in three ways: by the limit,
            // by sign-out and by a password reset.
            Assert.NotNull(await store.FindSessionAsync($"E{i}"));
        }

        // The ninth session pushes out the oldest, E0, and must leave E1 as it was.
        await store.CreateSessionAsync("E8", id, T0 + 100_000, T0 + 8, 8);
        Assert.Null(await store.FindSessionAsync("E0"));
        Assert.Equal(new StoredSession(id, T0 + 100_000), await store.FindSessionAsync("E1"));

        Assert.NotNull(await store.SignOutAsync("E1"));
        Assert.Null(await store.FindSessionAsync("E1"));
        Assert.NotNull(await store.FindSessionAsync("E2"));

        await store.CreateResetTokenAsync("ER", id, T0 + 30 * 60_000, T0);
        Assert.NotNull(await store.ResetPasswordAsync("ER", "new", T0 + 10));
        // E0 and E1 are gone already; the reset has to end the remaining seven, including E8,
        // which was never read.
        for (var i = 2; i <= 8; i++)
        {
            Assert.Null(await store.FindSessionAsync($"E{i}"));
        }
    }

    public static async Task AddressesAreOneWhateverTheirCase(IBackendStore store)
    {
        var id = NewId();
        Assert.True(await store.CreateEmailAccountAsync(id, "Bob@Example.com", "h", T0));
        Assert.False(await store.CreateEmailAccountAsync(NewId(), "bob@example.COM", "h2", T0));
        // The trailing line break is ignored as well, so this counts as the same address and is
        // refused.
        Assert.False(await store.CreateEmailAccountAsync(NewId(), "bob@example.com\n", "h3", T0));
        Assert.Equal(id, (await store.FindByEmailAsync("BOB@example.com"))!.Id);
        // The search ignores case and surrounding spaces, but the address comes back in the
        // spelling it was created with.
        Assert.Equal("Bob@Example.com", (await store.FindByEmailAsync(" bob@example.com "))!.Email);
    }

    public static async Task MigratingAgainKeepsTheData(IBackendStore store, Func<IBackendStore> reopen)
    {
        var id = (await store.SignInCustomIdAsync("keep", true, NewId(), T0))!.Account.Id;
        // The second store opens the same data while the first is still open, and its migration
        // meets tables that already exist.
        var again = reopen();
        await again.MigrateAsync();
        // Creation is off, so this can only succeed if the account survived the second migration.
        Assert.Equal(id, (await again.SignInCustomIdAsync("keep", false, NewId(), T0))!.Account.Id);
        (again as IDisposable)?.Dispose();
    }
}
