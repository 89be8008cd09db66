/*
 * Tests the order and the limits of the password hashing queue with jobs that only note their
 * address. Most tests follow one path: a Hold occupies the single worker, Record lines up jobs,
 * Release lets the worker go, and the noted order is compared after all jobs are done. Refused
 * stands for an ask that must be turned away at once. Time comes from a manual clock, so earlier
 * asks are forgotten only when a test moves it. The hold must be released before the waiting jobs
 * are awaited, or they could not finish.
 */
using System.Collections.Concurrent;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Auth;

/// <summary>
/// Who the hashing queue serves first and whom it turns away. A held job keeps the one worker busy while the
/// others line up, so the order they then run in is the queue's choice alone.
/// </summary>
public sealed class HashingQueueTests
{
    /// <summary>
    /// Only an upper limit: a queue that gets stuck fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private const string Newcomer = "10.0.1.1";

    [Fact]
    public async Task A_burst_of_new_addresses_keeps_its_place_only_until_each_of_them_asks_again()
    {
        using var queue = new HashingQueue(1, new ManualClock(DateTimeOffset.UnixEpoch));
        var order = new ConcurrentQueue<string>();
        var burst = Enumerable.Range(0, 6).Select(i => $"10.0.0.{i}").ToArray();
        using (var hold = await Hold.StartAsync(queue))
        {
            var jobs = burst.Select(a => Record(queue, a, order)).ToList();
            // The newcomer arrives seventh of thirteen. The burst addresses then ask a second
            // time, so each has two asks against its one, and that moves it ahead even of their
            // first jobs.
            jobs.Add(Record(queue, Newcomer, order));
            jobs.AddRange(burst.Select(a => Record(queue, a, order)));
            hold.Release();
            await Task.WhenAll(jobs).WaitAsync(Generous);
        }
        Assert.Equal(Newcomer, order.First());
        // Among the burst, still first come first served.
        Assert.Equal([.. burst, .. burst], order.Skip(1));
    }

    /// <summary>
    /// With no time passed the newcomer goes first. After 120 seconds the old asks no longer count,
    /// both addresses are equal, and the earlier arrival wins.
    /// </summary>
    [Theory]
    [InlineData(0, Newcomer)]
    [InlineData(120, "10.0.0.1")]
    public async Task An_address_that_asked_a_lot_goes_after_a_newcomer_until_its_asks_are_forgotten(int secondsLater, string first)
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        using var queue = new HashingQueue(1, clock);
        using (var hold = await Hold.StartAsync(queue))
        {
            // Two waiting jobs are the limit for one address, so the three asks after them are
            // refused.
            var admitted = new[] { Record(queue, "10.0.0.1", new()), Record(queue, "10.0.0.1", new()) };
            for (var i = 0; i < 3; i++)
            {
                Refused(queue, "10.0.0.1");
            }
            hold.Release();
            await Task.WhenAll(admitted).WaitAsync(Generous);
        }

        clock.Advance(TimeSpan.FromSeconds(secondsLater));
        var order = new ConcurrentQueue<string>();
        // The holding job runs under an address of its own, so it adds nothing to the counts of
        // the two compared here.
        using (var hold = await Hold.StartAsync(queue))
        {
            var jobs = new[] { Record(queue, "10.0.0.1", order), Record(queue, Newcomer, order) };
            hold.Release();
            await Task.WhenAll(jobs).WaitAsync(Generous);
        }
        Assert.Equal(first, order.First());
    }

    [Fact]
    public async Task Asks_refused_before_the_queue_count_against_the_address_from_its_first_hash_on()
    {
        using var queue = new HashingQueue(1, new ManualClock(DateTimeOffset.UnixEpoch));
        var order = new ConcurrentQueue<string>();
        using (var hold = await Hold.StartAsync(queue))
        {
            // This address has not hashed anything yet. Its refused ask and the job below make two
            // against the newcomer's one; without the first it would run first by arrival.
            queue.CountRefused("10.0.0.1");
            var jobs = new[] { Record(queue, "10.0.0.1", order), Record(queue, Newcomer, order) };
            hold.Release();
            await Task.WhenAll(jobs).WaitAsync(Generous);
        }
        Assert.Equal([Newcomer, "10.0.0.1"], order);
    }

    [Fact]
    public async Task An_address_with_two_waiting_is_turned_away_with_a_time_to_try_again()
    {
        using var queue = new HashingQueue(1, new ManualClock(DateTimeOffset.UnixEpoch));
        var ran = new ConcurrentQueue<string>();
        using (var hold = await Hold.StartAsync(queue))
        {
            var jobs = new[] { Record(queue, "10.0.0.1", ran), Record(queue, "10.0.0.1", ran) };
            // The third ask is refused while the two before it stay queued, which the count at the
            // end confirms.
            Assert.True(Refused(queue, "10.0.0.1").RetryAfter >= TimeSpan.FromSeconds(1));
            hold.Release();
            await Task.WhenAll(jobs).WaitAsync(Generous);
        }
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public async Task A_full_queue_sheds_the_loudest_addresses_hashes_for_newcomers_and_then_turns_newcomers_away()
    {
        using var queue = new HashingQueue(1, new ManualClock(DateTimeOffset.UnixEpoch));
        var ran = new ConcurrentQueue<string>();
        // Not in a block of its own as elsewhere: the worker must stay busy through all the
        // queueing, until the explicit release below.
        using var hold = await Hold.StartAsync(queue);
        // Sixty-four waiting for the one worker fill the queue: two of a flooder, the others of newcomers.
        var flood = new[] { Record(queue, "10.0.0.1", ran), Record(queue, "10.0.0.1", ran) };
        var jobs = Enumerable.Range(2, 62).Select(i => Record(queue, $"10.0.0.{i}", ran)).ToList();
        // Each of these two newcomers pushes out one of the flooder's jobs, so the number waiting
        // stays at 64.
        jobs.Add(Record(queue, "10.0.2.1", ran));
        jobs.Add(Record(queue, "10.0.2.2", ran));
        // Every one waiting now asked as little as the next newcomer.
        Refused(queue, "10.0.2.3");
        hold.Release();
        await Task.WhenAll(jobs).WaitAsync(Generous);
        // These jobs had been let in before they were shed, so the refusal arrives through their
        // tasks and not as an exception from the call that queued them.
        foreach (var shed in flood)
        {
            Assert.True((await Assert.ThrowsAsync<ServerBusyException>(() => shed)).RetryAfter >= TimeSpan.FromSeconds(1));
        }
        Assert.DoesNotContain("10.0.0.1", ran);
        Assert.DoesNotContain("10.0.2.3", ran);
        // The 62 single jobs and the two later newcomers ran; the flooder's two and the last
        // newcomer did not.
        Assert.Equal(64, ran.Count);
    }

    [Fact]
    public async Task A_quiet_address_is_served_while_a_flooding_address_holds_the_other_worker()
    {
        using var queue = new HashingQueue(2, new ManualClock(DateTimeOffset.UnixEpoch));
        const string Flooder = "10.0.0.1";
        // Two finished jobs are enough for the address to stop counting as quiet.
        await Task.WhenAll(Record(queue, Flooder, new()), Record(queue, Flooder, new())).WaitAsync(Generous);
        // No longer quiet, the flooder gets only the worker that is not kept for quiet addresses, and waits for it.
        using var first = await Hold.StartAsync(queue, Flooder);
        // Built directly, because StartAsync would wait for a start that must not happen yet.
        using var second = new Hold(queue, Flooder);
        await Record(queue, Newcomer, new()).WaitAsync(Generous);
        // The newcomer's job is done by now, so a worker is free, and the flooder's second job
        // still may not have it.
        Assert.False(second.Started.IsCompleted);
        first.Release();
        // Released before its job has started, so that job passes its wait at once when its turn
        // comes.
        second.Release();
        await Task.WhenAll(first.Done, second.Done).WaitAsync(Generous);
    }

    /// <summary>
    /// The address is noted inside the job, so the list shows the order of running and not of
    /// queueing. The returned zero has no meaning.
    /// </summary>
    private static Task<int> Record(HashingQueue queue, string address, ConcurrentQueue<string> order) =>
        queue.RunAsync(address, () =>
        {
            order.Enqueue(address);
            return 0;
        });

    // The queue refuses at once, before anything is queued.
    private static ServerBusyException Refused(HashingQueue queue, string address)
    {
        try
        {
            // The task is not awaited, so only an exception thrown by the call itself is caught; a
            // refusal through the task would end in the Fail below.
            _ = queue.RunAsync(address, () => 0);
        }
        catch (ServerBusyException refused)
        {
            return refused;
        }
        Assert.Fail($"{address} was let in");
        return null!;
    }

    /// <summary>A job that keeps its worker until released.</summary>
    private sealed class Hold : IDisposable
    {
        /// <summary>
        /// Set by Release or by Dispose, so a test that fails halfway still frees the worker.
        /// </summary>
        private readonly ManualResetEventSlim release = new();
        /// <summary>
        /// Continuations must not run inside SetResult: the waiting test would go on upon the
        /// worker's own thread and keep the job from reaching its wait.
        /// </summary>
        private readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Hold(HashingQueue queue, string address = "10.9.9.9")
        {
            Done = queue.RunAsync(address, () =>
            {
                started.SetResult();
                release.Wait();
                return 0;
            });
        }

        public Task<int> Done { get; }

        public Task Started => started.Task;

        /// <summary>
        /// Returns only once the job occupies its worker, so whatever is queued afterwards on a
        /// single-worker queue has to wait.
        /// </summary>
        public static async Task<Hold> StartAsync(HashingQueue queue, string address = "10.9.9.9")
        {
            var hold = new Hold(queue, address);
            await hold.started.Task.WaitAsync(Generous);
            return hold;
        }

        public void Release() => release.Set();

        // Not disposed: the worker may still be leaving its wait.
        public void Dispose() => release.Set();
    }
}
