namespace Dicewyn.Launch;

/// <summary>Asks the OS for a free loopback TCP port.</summary>
public static class FreePort
{
    /// <summary>A port that was free a moment ago on 127.0.0.1.</summary>
    public static int Next() => Server.Hosting.LoopbackPort.PickFree();
}
