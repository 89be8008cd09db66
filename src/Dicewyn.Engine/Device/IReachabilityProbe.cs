namespace Dicewyn.Engine.Device;

/// <summary>Tells, without blocking, whether the configured server answered at the last probe.</summary>
public interface IReachabilityProbe
{
    /// <summary>The last known state.</summary>
    NetworkReachability Current { get; }
}
