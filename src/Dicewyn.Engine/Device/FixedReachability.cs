namespace Dicewyn.Engine.Device;

/// <summary>A reachability that tests and the headless host set directly.</summary>
/// <param name="initial">The state to report until changed.</param>
public sealed class FixedReachability(NetworkReachability initial) : IReachabilityProbe
{
    /// <summary>The state reported; settable from any thread.</summary>
    public NetworkReachability Current { get; set; } = initial;
}
