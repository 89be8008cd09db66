/*
 * Checks the waits that ReconnectBackoff hands out between attempts. Each NextDelay call moves on
 * to a longer step until MaxSeconds caps it, and the random function passed in places the wait in
 * the upper half of that step. Constant or queued draws fix the jitter for a test.
 */
using Dicewyn.Game.Online;
using Xunit;

namespace Dicewyn.Game.Tests.Online;

public sealed class ReconnectBackoffTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.999f)]
    public void Doubles_from_about_a_second_to_about_two_minutes_within_its_jitter(float u)
    {
        var backoff = new ReconnectBackoff(() => u);
        var delays = Enumerable.Range(0, 12).Select(_ => backoff.NextDelay()).ToArray();

        Assert.InRange(delays[0], 0.5f, 1f);
        Assert.InRange(delays[1], 1f, 2f);
        Assert.All(delays, d => Assert.InRange(d, 0.5f, ReconnectBackoff.MaxSeconds));
        // Twelve calls are enough to reach the cap, as eleven doublings from about a second would
        // give 2048.
        Assert.InRange(delays[^1], ReconnectBackoff.MaxSeconds / 2, ReconnectBackoff.MaxSeconds);
        Assert.True(delays.Zip(delays.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void Success_starts_again_from_the_first_step()
    {
        // A draw of 1 gives the full step, so the wait after Reset can be compared exactly with
        // InitialSeconds.
        var backoff = new ReconnectBackoff(() => 1f);
        for (var i = 0; i < 8; i++)
        {
            backoff.NextDelay();
        }
        backoff.Reset();
        Assert.Equal(ReconnectBackoff.InitialSeconds, backoff.NextDelay());
    }

    [Fact]
    public void Jitter_spreads_clients_dropped_at_the_same_moment()
    {
        var draws = new Queue<float>([0.1f, 0.9f]);
        var first = new ReconnectBackoff(() => draws.Dequeue());
        var second = new ReconnectBackoff(() => draws.Dequeue());
        Assert.NotEqual(first.NextDelay(), second.NextDelay());
    }
}
