using System.Numerics;

namespace Dicewyn.Engine;

/// <summary>How a world is set up by its host.</summary>
public sealed class WorldOptions
{
    /// <summary>A name for logs and diagnostics, usually the profile's.</summary>
    public string Name { get; init; } = "default";

    /// <summary>The profile's data folder (preferences, logs, screenshots); null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Write the log to a rotating file in the data folder.</summary>
    public bool LogToFile { get; init; }

    /// <summary>The host's services.</summary>
    public HostServices Services { get; init; } = new();

    /// <summary>Seed of the world's random source; null seeds it from the operating system.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Initial window size in pixels.</summary>
    public Vector2 PixelSize { get; init; } = new(1280f, 720f);
}
