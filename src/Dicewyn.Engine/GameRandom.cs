namespace Dicewyn.Engine;

/// <summary>The current world's one seedable uniform random source.</summary>
public static class GameRandom
{
    /// <summary>Restarts the world's sequence from a seed.</summary>
    public static void InitState(int seed) => World.Current.Random.InitState(seed);

    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) => World.Current.Random.Range(minInclusive, maxExclusive);

    /// <summary>A uniform number between the bounds, both included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => World.Current.Random.Range(minInclusive, maxInclusive);

    /// <summary>A uniform number from 0 to 1, both included.</summary>
    public static float value => World.Current.Random.value;
}
