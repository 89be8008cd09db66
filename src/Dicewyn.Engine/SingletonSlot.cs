namespace Dicewyn.Engine;

/// <summary>
/// A small number per singleton type, so that a world finds its singletons by index: game code
/// asks for them several times a frame, and a lookup keyed by type showed up in profiles.
/// </summary>
internal static class SingletonSlot
{
    private static int count;

    public static int Count => Volatile.Read(ref count);

    public static int Next() => Interlocked.Increment(ref count) - 1;
}

/// <summary>The slot of singletons of type <typeparamref name="T"/>.</summary>
internal static class SingletonSlot<T>
{
    public static readonly int Index = SingletonSlot.Next();
}
