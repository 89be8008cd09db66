using System.Runtime.CompilerServices;

namespace Dicewyn.Engine;

/// <summary>
/// The per-world object of type <typeparamref name="T"/> (see <see cref="World.GetSingleton{T}"/>),
/// reached through a slot found once: for state that game code reads many times a frame, where the
/// generic lookup on every read showed in profiles.
/// </summary>
public sealed class WorldSingleton<T> where T : class, new()
{
    private readonly int slot = SingletonSlot<T>.Index;

    /// <summary>The object of the world current on this thread, created on first use.</summary>
    public T Value
    {
        get
        {
            var world = World.Current;
            // Only objects of type T are ever stored in this slot.
            return world.SingletonAt(slot) is { } value ? Unsafe.As<T>(value) : world.GetSingleton<T>();
        }
    }
}
