/*
 * Checks that a coroutine's wait is measured in simulated time: the host's clock is advanced by
 * hand while the test reads the list a behaviour fills.
 */
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Routines;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            Seen.Add("begin");
            yield return new WaitForSeconds(2f);
            Seen.Add("after 2");
        }
    }

    [Fact]
    public void RoutineWaitsOnTheVirtualClock()
    {
        using var host = new HeadlessHost();
        host.World.AddScene("Main", null, _ => new GameObject("W").AddComponent<Waiter>());
        host.Start("Main");
        var waiter = GameObject.Find("W")!.GetComponent<Waiter>()!;
        // 1.9 s falls short of the 2 s wait; the further 0.2 s brings the total to about 2.1 s,
        // just past it.
        host.RunFor(1.9);
        Assert.Equal(["begin"], waiter.Seen);
        host.RunFor(0.2);
        Assert.Equal(["begin", "after 2"], waiter.Seen);
    }
}
