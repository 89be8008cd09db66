namespace Dicewyn.Engine.Device;

/// <summary>The device's vibration. On the desktop it is a short shake of the view. The game decides whether its vibration setting allows it.</summary>
public static class Handheld
{
    /// <summary>Shakes the view briefly.</summary>
    public static void Vibrate()
    {
        var world = World.Current;
        world.Shake.Start(world.FrameTime.unscaledTime);
    }

    /// <summary>How many times the current world has vibrated.</summary>
    public static int vibrationCount => World.Current.Shake.Count;
}
