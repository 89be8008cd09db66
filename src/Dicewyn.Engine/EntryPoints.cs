/*
 * Finds by reflection which of Behaviour's parameterless entry points a type overrides and keeps
 * the answer per type. Instances come from For, which fills the cache on first request.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dicewyn.Engine;

/// <summary>Which entry points a behaviour type overrides; decided once per type, so that empty ones cost no call.</summary>
internal sealed class EntryPoints
{
    private static readonly ConcurrentDictionary<Type, EntryPoints> Cache = new();

    private EntryPoints(Type type)
    {
        HasStart = Overrides(type, "Start");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasBeforeDraw = Overrides(type, "BeforeDraw");
        HasOnEnable = Overrides(type, "OnEnable");
        HasOnDisable = Overrides(type, "OnDisable");
    }

    public bool HasStart { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasBeforeDraw { get; }

    public bool HasOnEnable { get; }

    public bool HasOnDisable { get; }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but all get the one that was
    /// stored.
    /// </summary>
    public static EntryPoints For(Type type) => Cache.GetOrAdd(type, static t => new EntryPoints(t));

    private static bool Overrides(Type type, string method)
    {
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's, so a method that merely hides the name does not
        // count. An override inherited from an intermediate class does.
        return found is not null && found.GetBaseDefinition().DeclaringType == typeof(Behaviour) && found.DeclaringType != typeof(Behaviour);
    }
}
