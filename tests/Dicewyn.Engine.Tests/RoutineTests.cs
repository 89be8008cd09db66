/*
 * Checks at which frame and time coroutines resume after each kind of wait, and what stops them. A
 * Runner starts the routines and keeps a log of what ran and when. The host advances simulated
 * time, so the tests can expect exact frames and times.
 */
using System.Collections;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Routines;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Log { get; } = [];

        /// <summary>
        /// Gives entries such as "w@3:0.13": label, frame, and time rounded to three decimals. The
        /// tests cut at the colon to compare either frames or times.
        /// </summary>
        public void Note(string what) => Log.Add($"{what}@{Time.frameCount}:{Math.Round(Time.timeAsDouble, 3)}");

        protected override void LateUpdate() => Log.Add("late@" + Time.frameCount);
    }

    /// <summary>
    /// Each wait starts when the one before has ended, so due times add up: 2 and 0.5 resume at 2.0
    /// and 2.5.
    /// </summary>
    private static IEnumerator Waits(Runner r, float[] waits)
    {
        foreach (var wait in waits)
        {
            yield return new WaitForSeconds(wait);
            r.Note("w");
        }
    }

    [Theory]
    [InlineData(new[] { 0.05f }, new[] { 0.05 })]
    [InlineData(new[] { 2f, 0.5f }, new[] { 2.0, 2.5 })]
    [InlineData(new[] { 0.13f, 0.13f, 0.13f }, new[] { 0.13, 0.26, 0.39 })]
    [InlineData(new[] { 7.5f }, new[] { 7.5 })]
    public void WaitForSecondsResumesAtTheDueTime(float[] waits, double[] expected)
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("R").AddComponent<Runner>();
        runner.StartCoroutine(Waits(runner, waits));
        // Runs a second past the last due time, so a surplus or late resumption would show in the
        // log.
        host.RunFor(expected[^1] + 1);
        // Keeps the entries of Waits, drops the "late" ones, which have no time, and reads the
        // part after the colon.
        var times = runner.Log.Where(l => l.StartsWith('w')).Select(l => double.Parse(l[(l.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, times);
    }

    [Fact]
    public void NullWaitsAFrameEndOfFrameRunsAfterLateUpdateAndNestedRoutinesRunInline()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("R").AddComponent<Runner>();
        IEnumerator Inner()
        {
            runner.Note("inner");
            yield return null;
            runner.Note("inner-done");
        }
        IEnumerator Outer()
        {
            runner.Note("start");
            yield return null;
            runner.Note("next");
            yield return WaitForEndOfFrame.Instance;
            runner.Note("eof");
            // The inner routine begins in the same frame, with no frame lost. When it ends, Outer
            // also goes on in that frame, hence "inner-done@2" and "after-inner@2".
            yield return Inner();
            runner.Note("after-inner");
        }
        // Runs Outer up to its first yield at once, so "start" is logged at frame 0 before any
        // step.
        var routine = runner.StartCoroutine(Outer());
        host.Step();
        host.Step();
        host.Step();
        Assert.True(routine.IsFinished);
        Assert.Equal(
            ["start@0", "next@1", "late@1", "eof@1", "inner@1", "inner-done@2", "after-inner@2", "late@2", "late@3"],
            runner.Log.Select(l => l.Split(':')[0]));
    }

    [Fact]
    public void DeactivationStopsRoutinesAndWaitingOnARoutineResumesWhenItEnds()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("R").AddComponent<Runner>();
        var helper = new GameObject("H").AddComponent<Runner>();
        // Runs on another object, so deactivating R does not stop it and it can still end after 1
        // second.
        var child = helper.StartCoroutine(Waits(helper, [1f]));
        IEnumerator Parent()
        {
            yield return child;
            runner.Note("child-ended");
        }
        // Stopped by the deactivation below. Only the Parent started after reactivation may
        // report, which is why exactly one "child-ended" is expected.
        runner.StartCoroutine(Parent());
        var stopped = runner.StartCoroutine(Waits(runner, [0.5f]));
        runner.gameObject.SetActive(false);
        Assert.True(stopped.IsFinished);
        // Activating the object again does not revive stopped routines: the half-second wait never
        // writes its "w".
        runner.gameObject.SetActive(true);
        runner.StartCoroutine(Parent());
        host.RunFor(2);
        Assert.Single(runner.Log, l => l.StartsWith("child-ended", StringComparison.Ordinal));
        Assert.DoesNotContain(runner.Log, l => l.StartsWith("w@", StringComparison.Ordinal));
    }

    [Fact]
    public void TimeScaleStretchesGameTimeWaitsButNotRealtimeWaits()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("R").AddComponent<Runner>();
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            runner.Note("scaled");
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            runner.Note("real");
        }
        Time.timeScale = 0.5f;
        runner.StartCoroutine(Scaled());
        runner.StartCoroutine(Real());
        // RunFor counts real seconds. After 1.5 of them only 0.75 game seconds have passed, so the
        // real wait is over and the scaled one is not. Another 0.6 brings game time to 1.05, past
        // the scaled wait.
        host.RunFor(1.5);
        Assert.Contains(runner.Log, l => l.StartsWith("real", StringComparison.Ordinal));
        Assert.DoesNotContain(runner.Log, l => l.StartsWith("scaled", StringComparison.Ordinal));
        host.RunFor(0.6);
        Assert.Contains(runner.Log, l => l.StartsWith("scaled", StringComparison.Ordinal));
    }
}
