namespace Dicewyn.Engine.Device;

/// <summary>Whether the game's server can be reached.</summary>
public enum NetworkReachability
{
    /// <summary>The server does not answer.</summary>
    NotReachable,

    /// <summary>Reachable over a metered mobile network.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Reachable over a local network or cable.</summary>
    ReachableViaLocalAreaNetwork,
}
