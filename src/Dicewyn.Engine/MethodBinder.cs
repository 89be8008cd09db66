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

    public static Action Bind(object target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = Find(target.GetType(), methodName)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no parameterless method '{methodName}' to call.");
        if (method.ReturnType == typeof(void))
        {
            return method.CreateDelegate<Action>(target);
        }
        return () => method.Invoke(target, null);
    }
}
