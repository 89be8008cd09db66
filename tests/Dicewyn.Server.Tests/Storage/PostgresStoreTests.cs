/*
 * Runs the store checks of StoreContract against PostgreSQL, with a new database for each test.
 * RunAsync makes a migrated store, hands it to the contract method and disposes it. Two tests need
 * more than one store on the same database and therefore manage their stores themselves.
 */
using Dicewyn.Server.Storage;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

public sealed class PostgresStoreTests(PostgresFixture pg) : IClassFixture<PostgresFixture>
{
    /// <summary>
    /// The caller owns the store and must dispose it. The connection string comes along for tests
    /// that open a further store on the same database.
    /// </summary>
    private async Task<(PostgresBackendStore Store, string Connection)> NewStoreAsync()
    {
        var connection = await pg.NewDatabaseAsync();
        var store = new PostgresBackendStore(connection);
        await store.MigrateAsync();
        return (store, connection);
    }

    /// <summary>
    /// The contract sees only IBackendStore, so it cannot lean on anything particular to
    /// PostgreSQL. The using block disposes the store even when an assertion throws.
    /// </summary>
    private async Task RunAsync(Func<IBackendStore, Task> contract)
    {
        var (store, _) = await NewStoreAsync();
        using (store)
        {
            await contract(store);
        }
    }

    /// <summary>
    /// This and the one-line tests below only pass a method on, and what they assert is in
    /// StoreContract. A new contract method runs on PostgreSQL only once it has such a line here.
    /// </summary>
    [RequiresToolFact("initdb")] public Task Concurrent_sign_ins_of_one_custom_id_make_one_account() => RunAsync(StoreContract.ConcurrentSignInsOfOneCustomIdMakeOneAccount);

    [RequiresToolFact("initdb")] public Task Writes_change_only_named_keys_and_stop_at_the_record_limit() => RunAsync(StoreContract.WritesChangeOnlyNamedKeysAndStopAtTheRecordLimit);

    [RequiresToolFact("initdb")] public Task A_write_of_many_keys_keeps_each_value_under_its_own_key() => RunAsync(StoreContract.AWriteOfManyKeysKeepsEachValueUnderItsOwnKey);

    [RequiresToolFact("initdb")] public Task Concurrent_writes_of_different_keys_lose_none() => RunAsync(StoreContract.ConcurrentWritesOfDifferentKeysLoseNone);

    [RequiresToolFact("initdb")] public Task Friends_keep_their_order_and_outcomes() => RunAsync(StoreContract.FriendsKeepTheirOrderAndOutcomes);

    [RequiresToolFact("initdb")] public Task Blocks_take_the_friend_off_the_list_and_are_one_way() => RunAsync(StoreContract.BlocksTakeTheFriendOffTheListAndAreOneWay);

    [RequiresToolFact("initdb")] public Task Email_accounts_and_social_links() => RunAsync(StoreContract.EmailAccountsAndSocialLinks);

    [RequiresToolFact("initdb")] public Task Reset_links_work_once_before_they_expire_and_end_sessions() => RunAsync(StoreContract.ResetLinksWorkOnceBeforeTheyExpireAndEndSessions);

    [RequiresToolFact("initdb")] public Task Parallel_friend_adds_stop_at_the_cap() => RunAsync(StoreContract.ParallelFriendAddsStopAtTheCap);

    [RequiresToolFact("initdb")] public Task An_account_keeps_only_its_newest_sessions_and_sign_out_raises_its_generation() => RunAsync(StoreContract.AnAccountKeepsOnlyItsNewestSessionsAndSignOutRaisesItsGeneration);

    [RequiresToolFact("initdb")] public Task Sessions_read_before_are_gone_once_their_end_is_saved() => RunAsync(StoreContract.SessionsReadBeforeAreGoneOnceTheirEndIsSaved);

    [RequiresToolFact("initdb")] public Task A_record_read_before_a_write_shows_the_write_once_it_has_answered() => RunAsync(StoreContract.ARecordReadBeforeAWriteShowsTheWriteOnceItHasAnswered);

    [RequiresToolFact("initdb")] public Task Addresses_are_one_whatever_their_case() => RunAsync(StoreContract.AddressesAreOneWhateverTheirCase);

    [RequiresToolFact("initdb")]
    public async Task Migrating_again_keeps_the_data()
    {
        var (store, connection) = await NewStoreAsync();
        using (store)
        {
            // The factory lets the contract open another store on the same database at the moment
            // it chooses.
            await StoreContract.MigratingAgainKeepsTheData(store, () => new PostgresBackendStore(connection));
        }
    }

    [RequiresToolFact("initdb")]
    public async Task Two_nodes_migrating_at_once_both_start()
    {
        // Taken from the fixture and not from NewStoreAsync, which would already have migrated the
        // database and left nothing to race for.
        var connection = await pg.NewDatabaseAsync();
        // Three stores compete here. ToArray creates them once, so the stores migrated are the
        // same ones that are queried and disposed.
        var stores = Enumerable.Range(0, 3).Select(_ => new PostgresBackendStore(connection)).ToArray();
        await Task.WhenAll(stores.Select(s => s.MigrateAsync()));
        // An unknown id gives null, whereas a missing table would throw, so this shows that the
        // schema is in place.
        Assert.Null(await stores[0].GetAccountAsync("0000000000000000"));
        foreach (var store in stores)
        {
            store.Dispose();
        }
    }
}
