using System.Collections.Concurrent;
using System.Reflection;

namespace Dicewyn.Engine;

/// <summary>Finds a component's parameterless method by name, as delayed calls and messages address them.</summary>
internal static class MethodBinder
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string methodName) =>
        Cache.GetOrAdd((type, methodName), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                var method = t.GetMethod(
                    key.Item2,
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
                if (method is not null)
                {
                    return method;
                }
            }
            return null;
        });

    /// <summary>The component's method as a delegate, bound once per component and name.</summary>
    public static Action Bind(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        return TryBind(target, methodName)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no parameterless method '{methodName}' to call.");
    }

    /// <summary>The component's method as a delegate, or null when it has none of that name.</summary>
    public static Action? TryBind(Component target, string methodName)
    {
        var cache = target.boundMethods ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (cache.TryGetValue(methodName, out var bound))
        {
            return bound;
        }
        var method = Find(target.GetType(), methodName);
        if (method is not null)
        {
            bound = method.ReturnType == typeof(void)
                ? method.CreateDelegate<Action>(target)
                : () => method.Invoke(target, null);
        }
        cache[methodName] = bound;
        return bound;
    }
}
