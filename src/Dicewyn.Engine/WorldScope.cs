namespace Dicewyn.Engine;

/// <summary>Makes a world current on this thread until disposed; see <see cref="World.Enter"/>.</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? previous;
    private readonly bool active;

    internal WorldScope(World? previous)
    {
        this.previous = previous;
        active = true;
    }

    /// <summary>Restores the world that was current before.</summary>
    public void Dispose()
    {
        if (active)
        {
            World.SetCurrent(previous);
        }
    }
}
