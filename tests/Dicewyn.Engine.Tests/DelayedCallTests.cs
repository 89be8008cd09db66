/*
 * Pins down how delayed calls made by name pile up, get cancelled and end with their owner. Each
 * test builds a host and a Manager on a game object, schedules calls with Invoke and moves the
 * engine clock with RunFor. Manager writes the engine time of each call into Fired, and the tests
 * compare those times rounded to milliseconds.
 */
using Dicewyn.Engine.Hosting;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class DelayedCallTests
{
    private sealed class Manager : Behaviour
    {
        public List<double> Fired { get; } = [];

        public void StartGameWithBots() => Fired.Add(Time.timeAsDouble);

        public void Twice(float first, float second)
        {
            Invoke(nameof(StartGameWithBots), first);
            Invoke(nameof(StartGameWithBots), second);
        }
    }

    private static (HeadlessHost Host, Manager Manager) Build()
    {
        // The GameObject constructor is not told which world to join, so the host has to exist
        // first.
        var host = new HeadlessHost();
        var manager = new GameObject("PlayFabManager").AddComponent<Manager>();
        return (host, manager);
    }

    [Fact]
    public void SchedulingAgainKeepsTheEarlierCall()
    {
        var (host, manager) = Build();
        using (host)
        {
            // The second call is due before the first, so Fired reads 3 then 5: order follows the
            // due time, not the order of scheduling.
            manager.Twice(5f, 3f);
            Assert.True(manager.IsInvoking("StartGameWithBots"));
            host.RunFor(6);
            Assert.Equal([3.0, 5.0], manager.Fired.Select(t => Math.Round(t, 3)));
            Assert.False(manager.IsInvoking("StartGameWithBots"));
        }
    }

    [Fact]
    public void CancelByNameTakesEveryPendingCallOfThatNameOnly()
    {
        var (host, manager) = Build();
        using (host)
        {
            var other = 0;
            manager.Twice(5f, 3f);
            manager.Invoke("Other", () => other++, 4f);
            // After one second all three calls are still pending, so the cancel has two to remove
            // and one to leave.
            host.RunFor(1);
            manager.CancelInvoke("StartGameWithBots");
            Assert.False(manager.IsInvoking("StartGameWithBots"));
            Assert.True(manager.IsInvoking("Other"));
            host.RunFor(10);
            Assert.Empty(manager.Fired);
            Assert.Equal(1, other);
        }
    }

    [Fact]
    public void CancelThenRescheduleRestartsTheFullDelay()
    {
        var (host, manager) = Build();
        using (host)
        {
            manager.Invoke(nameof(Manager.StartGameWithBots), 5f);
            // The first call is cancelled at 4 seconds, one before it is due. The new one counts
            // its 5 seconds from there and fires at 4 + 5 = 9.
            host.RunFor(4);
            manager.CancelInvoke("StartGameWithBots");
            manager.Invoke(nameof(Manager.StartGameWithBots), 5f);
            host.RunFor(10);
            Assert.Equal([9.0], manager.Fired.Select(t => Math.Round(t, 3)));
        }
    }

    [Fact]
    public void DestroyedOwnerDropsItsCallsAndMissingMethodsFailAtOnce()
    {
        var (host, manager) = Build();
        using (host)
        {
            manager.Invoke(nameof(Manager.StartGameWithBots), 1f);
            EngineObject.Destroy(manager.gameObject);
            host.RunFor(2);
            Assert.Empty(manager.Fired);
            var alive = new GameObject("Alive").AddComponent<Manager>();
            // The unknown name throws while scheduling, without the host running on to the due
            // time.
            Assert.Throws<MissingMethodException>(() => alive.Invoke("NoSuchMethod", 1f));
        }
    }
}
