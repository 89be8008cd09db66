/*
 * Checks how work from other threads reaches the main thread, and how the simulated clock behaves
 * while an answer is awaited. The tests start real threads that post to a world's MainThreadQueue,
 * and the posted actions run when the host steps a frame. Left alone, the clock jumps to the next
 * timer; work opened with BeginExternalWork holds it back until it is disposed.
 */
using Dicewyn.Engine.Hosting;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class MainThreadQueueTests
{
    private sealed class BotTimer : Behaviour
    {
        public bool Fired { get; private set; }

        /// <summary>
        /// Called by name through Invoke in two tests, so it is the target of a timer and not
        /// called directly.
        /// </summary>
        public void StartGameWithBots() => Fired = true;
    }

    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheMainThreadInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var queue = MainThreadQueue.Current;
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread, bool InWorld)>();
        var posters = Enumerable.Range(0, 4)
            .Select(i => new Thread(() => queue.Post(() => ran.Add((i, Environment.CurrentManagedThreadId, World.CurrentOrNull == host.World)))))
            .ToList();
        posters.ForEach(t => t.Start());
        // After the joins all four posts are queued, yet nothing has run: posting alone executes
        // nothing on the posting thread.
        posters.ForEach(t => t.Join());
        Assert.Empty(ran);

        host.Step();

        // Sorted first, because the order in which the four threads get to post is not fixed.
        Assert.Equal([0, 1, 2, 3], ran.Select(r => r.Value).Order());
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.All(ran, r => Assert.True(r.InWorld));
    }

    [Fact]
    public void TheClockDoesNotJumpPastAReplyThatIsOnItsWay()
    {
        using var host = new HeadlessHost();
        var timer = new GameObject("PlayFabManager").AddComponent<BotTimer>();
        timer.Invoke(nameof(BotTimer.StartGameWithBots), 5f);
        var queue = host.World.MainThreadQueue;
        var replied = false;
        var timerFiredFirst = false;
        // Opened before the thread starts, so there is no moment at which the clock could already
        // jump to the 5 second timer.
        var work = queue.BeginExternalWork();
        var server = new Thread(() =>
        {
            Thread.Sleep(50);
            // Posted before the work is disposed. The other way round, the clock could jump in the
            // gap and fire the timer ahead of the reply.
            queue.Post(() =>
            {
                timerFiredFirst = timer.Fired;
                replied = true;
            });
            work.Dispose();
            // The second Dispose must count for nothing, or the number of outstanding works would
            // not end at 0.
            work.Dispose();
        });
        server.Start();

        Assert.True(host.RunUntil(() => replied, 30));
        // RunUntil may return as soon as the reply has run, before the thread has disposed its
        // work, so the count is read only after the join.
        server.Join();

        Assert.False(timerFiredFirst);
        Assert.Equal(0, queue.OutstandingWork);
        // Once nothing is in flight the clock jumps again.
        Assert.True(host.RunUntil(() => timer.Fired, 10));
    }

    [Fact]
    public void AfterARepliesTheClockFollowsRealTimeForTheGracePeriod()
    {
        // The push comes about 20 ms after the reply. Within the grace period about that much game
        // time passes, far short of the timer's 5 seconds.
        using var host = new HeadlessHost(options: new HeadlessOptions { RealTimeGrace = TimeSpan.FromSeconds(10) });
        var timer = new GameObject("PlayFabManager").AddComponent<BotTimer>();
        timer.Invoke(nameof(BotTimer.StartGameWithBots), 5f);
        var queue = host.World.MainThreadQueue;
        var pushedBeforeTimer = (bool?)null;
        var work = queue.BeginExternalWork();
        var server = new Thread(() =>
        {
            Thread.Sleep(20);
            queue.Post(() => { });
            work.Dispose();
            // A message the server pushes without any request of ours, right after the reply.
            Thread.Sleep(20);
            queue.Post(() => pushedBeforeTimer = !timer.Fired);
        });
        server.Start();
        Assert.True(host.RunUntil(() => pushedBeforeTimer is not null, 30));
        server.Join();
        Assert.True(pushedBeforeTimer);
    }

    [Fact]
    public void SeveralClientsShareOneClock()
    {
        using var host = new HeadlessHost(new WorldOptions { Name = "a" });
        var first = host.World;
        var second = host.AddClient(new WorldOptions { Name = "b" }).World;
        var fired = new List<string>();
        // Entering a world makes it current, so the object, its timer and Time belong to that
        // client.
        using (first.Enter())
        {
            new GameObject("T").AddComponent<BotTimer>().Invoke("A", () => fired.Add("a@" + Time.timeAsDouble), 3f);
        }
        using (second.Enter())
        {
            new GameObject("T").AddComponent<BotTimer>().Invoke("B", () => fired.Add("b@" + Time.timeAsDouble), 2f);
        }
        host.RunFor(4);
        // Ordered by due time and not by client: b is due at 2 and a at 3, though a was set up
        // first.
        Assert.Equal(["b@2", "a@3"], fired);
        Assert.Equal(first.Services.Clock.UtcNow, second.Services.Clock.UtcNow);
    }
}
