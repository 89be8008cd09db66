namespace Dicewyn.Engine.Audio;

/// <summary>A sound by handle (such as "sfx:dice"); the host resolves the handle to samples.</summary>
/// <param name="name">The handle.</param>
/// <param name="length">Seconds the sound lasts, when known (0 = unknown).</param>
public sealed class AudioClip(string name, float length = 0f)
{
    /// <summary>The handle.</summary>
    public string name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>Seconds the sound lasts, or 0 when unknown.</summary>
    public float length { get; } = Math.Max(0f, length);

    /// <inheritdoc />
    public override string ToString() => name;
}
