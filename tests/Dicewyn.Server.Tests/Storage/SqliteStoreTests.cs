/*
 * Checks SqliteBackendStore against a real database file, partly by handing it to the shared
 * StoreContract methods and partly with races and file checks written out here. xUnit builds a new
 * instance of the class for each test, so InitializeAsync opens and migrates a store before the
 * test body runs, and DisposeAsync closes it afterwards. The race tests let background readers
 * loop while the test changes the data, and use a flag to tell which reads began after the change
 * was answered.
 */
using Dicewyn.Launch;
using Dicewyn.Server.Storage;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

public sealed class SqliteStoreTests : IAsyncLifetime
{
    private readonly TempDirectory dir = new("dicewyn-sqlite");
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body, so no test sees the null.
    /// </summary>
    private SqliteBackendStore store = null!;

    /// <summary>
    /// Inside this class the name hides System.IO.File, which therefore has to be written out in
    /// full where it is needed.
    /// </summary>
    private string File => Path.Combine(dir.Path, "dicewyn.db");

    public async Task InitializeAsync()
    {
        store = new SqliteBackendStore(File);
        await store.MigrateAsync();
    }

    public Task DisposeAsync()
    {
        // The store goes before the folder holding its file, because Windows refuses to delete a
        // file that is still open.
        store.Dispose();
        dir.Dispose();
        return Task.CompletedTask;
    }

    [Fact] public Task Concurrent_sign_ins_of_one_custom_id_make_one_account() => StoreContract.ConcurrentSignInsOfOneCustomIdMakeOneAccount(store);

    [Fact] public Task Writes_change_only_named_keys_and_stop_at_the_record_limit() => StoreContract.WritesChangeOnlyNamedKeysAndStopAtTheRecordLimit(store);

    [Fact] public Task A_write_of_many_keys_keeps_each_value_under_its_own_key() => StoreContract.AWriteOfManyKeysKeepsEachValueUnderItsOwnKey(store);

    [Fact] public Task Concurrent_writes_of_different_keys_lose_none() => StoreContract.ConcurrentWritesOfDifferentKeysLoseNone(store);

    [Fact] public Task Friends_keep_their_order_and_outcomes() => StoreContract.FriendsKeepTheirOrderAndOutcomes(store);

    [Fact] public Task Blocks_take_the_friend_off_the_list_and_are_one_way() => StoreContract.BlocksTakeTheFriendOffTheListAndAreOneWay(store);

    [Fact] public Task Email_accounts_and_social_links() => StoreContract.EmailAccountsAndSocialLinks(store);

    [Fact] public Task Reset_links_work_once_before_they_expire_and_end_sessions() => StoreContract.ResetLinksWorkOnceBeforeTheyExpireAndEndSessions(store);

    [Fact] public Task Parallel_friend_adds_stop_at_the_cap() => StoreContract.ParallelFriendAddsStopAtTheCap(store);

    [Fact] public Task An_account_keeps_only_its_newest_sessions_and_sign_out_raises_its_generation() => StoreContract.AnAccountKeepsOnlyItsNewestSessionsAndSignOutRaisesItsGeneration(store);

    [Fact] public Task Sessions_read_before_are_gone_once_their_end_is_saved() => StoreContract.SessionsReadBeforeAreGoneOnceTheirEndIsSaved(store);

    [Fact]
    public async Task No_reader_finds_a_session_after_its_sign_out_has_answered()
    {
        var id = (await store.SignInCustomIdAsync("racing-reader", true, "00000000000000AA", 0))!.Account.Id;
        for (var round = 0; round < 40; round++)
        {
            var token = $"race-{round}";
            // Each round signs out the session it made, so one session at a time is live and the
            // limit of 8 never pushes one out.
            await store.CreateSessionAsync(token, id, long.MaxValue, round, 8);
            var signedOut = 0;
            var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
            {
                while (true)
                {
                    // The flag is read before the lookup. A reader that sees 1 therefore began its
                    // lookup after the sign-out had answered and must find nothing; read
                    // afterwards, the flag would also condemn lookups that rightly found the
                    // session earlier.
                    var after = Volatile.Read(ref signedOut) == 1;
                    var found = await store.FindSessionAsync(token);
                    if (after)
                    {
                        Assert.Null(found);
                        return;
                    }
                }
            })).ToArray();
            // Gives the readers a moment to start, so that lookups are likely to be under way when
            // the sign-out comes.
            await Task.Delay(1);
            Assert.NotNull(await store.SignOutAsync(token));
            Volatile.Write(ref signedOut, 1);
            await Task.WhenAll(readers);
        }
    }

    [Fact] public Task A_record_read_before_a_write_shows_the_write_once_it_has_answered() => StoreContract.ARecordReadBeforeAWriteShowsTheWriteOnceItHasAnswered(store);

    [Fact]
    public async Task No_reader_finds_a_record_older_than_a_write_that_has_answered()
    {
        var id = (await store.SignInCustomIdAsync("racing-record", true, "00000000000000AB", 0))!.Account.Id;
        for (var round = 0; round < 40; round++)
        {
            var value = round.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var written = 0;
            var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
            {
                while (true)
                {
                    var after = Volatile.Read(ref written) == 1;
                    var entries = await store.GetUserDataAsync(id, includePrivate: false);
                    if (after)
                    {
                        // Every round overwrites the same key, so there is one entry. In round 7 a
                        // stale read would show "6" instead of "7".
                        Assert.Equal(value, Assert.Single(entries).Value);
                        return;
                    }
                }
            })).ToArray();
            await Task.Delay(1);
            Assert.True(await store.WriteUserDataAsync(id, new Dictionary<string, string> { ["Round"] = value }, true, round, 10));
            // Set only after the write has answered; this also lets the readers finish, as their
            // loops have no other way out.
            Volatile.Write(ref written, 1);
            await Task.WhenAll(readers);
        }
    }

    [Fact] public Task Addresses_are_one_whatever_their_case() => StoreContract.AddressesAreOneWhateverTheirCase(store);

    [Fact] public Task Migrating_again_keeps_the_data() => StoreContract.MigratingAgainKeepsTheData(store, () => new SqliteBackendStore(File));

    [Fact]
    public async Task Closing_the_store_closes_every_reader_it_kept()
    {
        var id = (await store.SignInCustomIdAsync("kept-readers", true, "00000000000000AC", 0))!.Account.Id;
        // Readers at once, so that several are kept open for the next reads.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => store.GetAccountAsync(id))));
        // Closed here because the check needs the closed state; DisposeAsync of the test class
        // then disposes the same store once more.
        await store.DisposeAsync();
        // The last connection to close takes the log with it; a reader left open would keep it.
        Assert.False(System.IO.File.Exists(File + "-wal"));
    }

    [Fact]
    public async Task The_file_is_in_wal_mode()
    {
        // WAL mode is recorded in the database file, so a plain connection can read it back.
        // Without pooling the connection really closes at the end and does not keep the file open.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=False");
        await connection.OpenAsync();
        await using var command = new Microsoft.Data.Sqlite.SqliteCommand("PRAGMA journal_mode", connection);
        Assert.Equal("wal", (string?)await command.ExecuteScalarAsync());
    }
}
