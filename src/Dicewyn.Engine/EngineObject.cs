using System.Runtime.CompilerServices;

namespace Dicewyn.Engine;

/// <summary>
/// Base of everything that lives in a world: game objects and their components. A destroyed
/// object compares equal to <c>null</c> with <c>==</c>, so a long-lived caller can test whether a
/// screen still exists with <c>if (screen != null)</c>; <see cref="IsDestroyed"/> says the same
/// explicitly (and <c>is null</c> does not see it).
/// </summary>
public abstract class EngineObject
{
    private protected EngineObject(World world)
    {
        World = world;
    }

    /// <summary>The world this object belongs to.</summary>
    public World World { get; }

    /// <summary>The object's name.</summary>
    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Destroys a game object (with its children and components) or a single component. Inside a
    /// frame this happens at the end of the frame; outside one, at once.
    /// </summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        target.World.Destroy(target);
    }

    /// <summary>Destroys the object now, without waiting for the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        target.World.DestroyNow(target);
    }

    /// <summary>Keeps the object (its root, with all children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var gameObject = target as GameObject ?? ((Component)target).gameObject;
        target.World.MakePersistent(gameObject);
    }

    /// <summary>
    /// Copies a game object with all its children and components. References between parts of the
    /// copied hierarchy point into the copy; listeners added at run time are not copied.
    /// </summary>
    public static GameObject Instantiate(GameObject original, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return ObjectCloner.Clone(original, parent);
    }

    /// <summary>The first active component of the type in the current world, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>();

    /// <summary>All active components of the type in the current world, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : Component => World.Current.FindObjectsOfType<T>();

    /// <summary>Equality that treats a destroyed object as null.</summary>
    public static bool operator ==(EngineObject? x, EngineObject? y)
    {
        var xNull = x is null || x.IsDestroyed;
        var yNull = y is null || y.IsDestroyed;
        if (xNull || yNull)
        {
            return xNull && yNull;
        }
        return ReferenceEquals(x, y);
    }

    /// <summary>Inequality that treats a destroyed object as null.</summary>
    public static bool operator !=(EngineObject? x, EngineObject? y) => !(x == y);

    /// <summary>True for a live object.</summary>
    public static implicit operator bool(EngineObject? value) => value is not null && !value.IsDestroyed;

    /// <inheritdoc />
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc />
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc />
    public override string ToString() => name;
}
