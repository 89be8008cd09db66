namespace Dicewyn.Game.Online;

/// <summary>
/// Delays between reconnect attempts: doubling from about a second up to about two minutes, each
/// drawn between half and all of its step so that many clients dropped at once do not return in step.
/// </summary>
public sealed class ReconnectBackoff
{
    /// <summary>First step, in seconds.</summary>
    public const float InitialSeconds = 1f;

    /// <summary>Largest step, in seconds.</summary>
    public const float MaxSeconds = 120f;

    private readonly Func<float> uniform01;
    private int failures;

    /// <param name="uniform01">A uniform number in [0, 1), from the engine's random source.</param>
    public ReconnectBackoff(Func<float> uniform01)
    {
        this.uniform01 = uniform01;
    }

    /// <summary>Attempts made since the last success.</summary>
    public int Failures => failures;

    /// <summary>The wait before the next attempt; each call counts one more failed attempt.</summary>
    public float NextDelay()
    {
        var step = InitialSeconds * MathF.Pow(2f, Math.Min(failures, 16));
        step = Math.Min(step, MaxSeconds);
        failures++;
        var u = Math.Clamp(uniform01(), 0f, 1f);
        return step * (0.5f + 0.5f * u);
    }

    /// <summary>A connection succeeded: the next drop starts again from the first step.</summary>
    public void Reset() => failures = 0;
}
