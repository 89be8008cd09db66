using Dicewyn.Launch;
using Dicewyn.Server.Storage;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

public sealed class SqliteStoreTests : IAsyncLifetime
{
    private readonly TempDirectory dir = new("dicewyn-sqlite");
    private SqliteBackendStore store = null!;

    private string File => Path.Combine(dir.Path, "dicewyn.db");

    public async Task InitializeAsync()
    {
        store = new SqliteBackendStore(File);
        await store.MigrateAsync();
    }

    public Task DisposeAsync()
    {
        store.Dispose();
        dir.Dispose();
        return Task.CompletedTask;
    }

    [Fact] public Task Concurrent_sign_ins_of_one_custom_id_make_one_account() => StoreContract.ConcurrentSignInsOfOneCustomIdMakeOneAccount(store);

    [Fact] public Task Writes_change_only_named_keys_and_stop_at_the_record_limit() => StoreContract.WritesChangeOnlyNamedKeysAndStopAtTheRecordLimit(store);

    [Fact] public Task Concurrent_writes_of_different_keys_lose_none() => StoreContract.ConcurrentWritesOfDifferentKeysLoseNone(store);

    [Fact] public Task Friends_keep_their_order_and_outcomes() => StoreContract.FriendsKeepTheirOrderAndOutcomes(store);

    [Fact] public Task Blocks_take_the_friend_off_the_list_and_are_one_way() => StoreContract.BlocksTakeTheFriendOffTheListAndAreOneWay(store);

    [Fact] public Task Email_accounts_and_social_links() => StoreContract.EmailAccountsAndSocialLinks(store);

    [Fact] public Task Reset_links_work_once_before_they_expire_and_end_sessions() => StoreContract.ResetLinksWorkOnceBeforeTheyExpireAndEndSessions(store);

    [Fact] public Task Parallel_friend_adds_stop_at_the_cap() => StoreContract.ParallelFriendAddsStopAtTheCap(store);

    [Fact] public Task An_account_keeps_only_its_newest_sessions_and_sign_out_raises_its_generation() => StoreContract.AnAccountKeepsOnlyItsNewestSessionsAndSignOutRaisesItsGeneration(store);

    [Fact] public Task Addresses_are_one_whatever_their_case() => StoreContract.AddressesAreOneWhateverTheirCase(store);

    [Fact] public Task Migrating_again_keeps_the_data() => StoreContract.MigratingAgainKeepsTheData(store, () => new SqliteBackendStore(File));

    [Fact]
    public async Task The_file_is_in_wal_mode()
    {
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=False");
        await connection.OpenAsync();
        await using var command = new Microsoft.Data.Sqlite.SqliteCommand("PRAGMA journal_mode", connection);
        Assert.Equal("wal", (string?)await command.ExecuteScalarAsync());
    }
}
