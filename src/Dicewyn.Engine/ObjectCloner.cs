/*
 * Copying runs in two passes that share a map from each original object, transform and component
 * to its copy. CopyTree first builds the whole hierarchy inactive, filling that map and a list of
 * component pairs; Remap then rewrites the copied components' fields through the map. Only after
 * that is the root switched on, so components wake with their references already pointing into the
 * copy. The map and list live for one Clone call, while the reflected field lists are cached
 * across calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Dicewyn.Engine.UI;

namespace Dicewyn.Engine;

/// <summary>
/// Copies a hierarchy for <see cref="EngineObject.Instantiate"/>: every object and component,
/// with references that point inside the original hierarchy redirected into the copy, and
/// lists and arrays copied rather than shared. Widget events start empty in the copy.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, GameObject? parent)
    {
        var world = original.World;
        using (world.Enter())
        {
            // Keys compare by identity, so an equality override on an engine object cannot merge
            // two entries.
            var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            var copies = new List<(Component Source, Component Copy)>();
            // Build the copy inactive so no entry point runs before references are fixed.
            var root = CopyTree(world, original, parent, map, copies, isRoot: true);
            // This waits for the full tree because a component may refer to an object that
            // CopyTree reaches later, such as a sibling further down.
            foreach (var (_, copy) in copies)
            {
                Remap(copy, map);
            }
            foreach (var (source, copy) in copies)
            {
                // The graphic is read from the source, so the result does not depend on what the
                // copied field holds by now. One outside the hierarchy is kept as it is.
                if (copy is Selectable selectable && source is Selectable from && from.targetGraphic is { } graphic)
                {
                    selectable.targetGraphic = map.TryGetValue(graphic, out var mapped) ? (Graphic)mapped : graphic;
                }
            }
            // A copy of an inactive original stays inactive.
            if (original.activeSelf)
            {
                root.SetActive(true);
            }
            return root;
        }
    }

    private static GameObject CopyTree(
        World world,
        GameObject source,
        GameObject? parent,
        Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> copies,
        bool isRoot)
    {
        var copy = new GameObject(world, source.name, parent);
        if (isRoot)
        {
            copy.SetActiveSelfQuiet(false);
            copy.hierarchyActive = false;
        }
        else
        {
            // Descendants keep their own flag: a child switched off in the source stays off once
            // the root is activated.
            copy.SetActiveSelfQuiet(source.activeSelf);
            copy.hierarchyActive = false;
        }
        map[source] = copy;
        CopyTransform(source.transform, copy.transform);
        // Transforms bypass the component loop below, so they need their own entry for fields that
        // refer to them.
        map[source.transform] = copy.transform;
        foreach (var component in source.componentList)
        {
            if (component is RectTransform || component.IsDestroyed)
            {
                continue;
            }
            var clone = component.CloneShallow();
            clone.IsDestroyed = false;
            clone.Attach(copy);
            clone.OnCloned();
            copy.componentList.Add(clone);
            map[component] = clone;
            copies.Add((component, clone));
        }
        foreach (var child in source.childObjects)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(world, child, copy, map, copies, isRoot: false);
            }
        }
        return copy;
    }

    /// <summary>
    /// A layout property added to RectTransform must be added here too, since transforms are not
    /// cloned as components. Assigning through the setters also marks the copy's cached matrix as
    /// outdated.
    /// </summary>
    private static void CopyTransform(RectTransform from, RectTransform to)
    {
        to.anchorMin = from.anchorMin;
        to.anchorMax = from.anchorMax;
        to.pivot = from.pivot;
        to.anchoredPosition = from.anchoredPosition;
        to.sizeDelta = from.sizeDelta;
        to.localScale = from.localScale;
        to.localRotation = from.localRotation;
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in Fields(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                case EngineObject engineObject:
                    // A reference missing from the map points outside the hierarchy and stays
                    // shared with the original.
                    if (map.TryGetValue(engineObject, out var mapped))
                    {
                        field.SetValue(copy, mapped);
                    }
                    break;
                case Array array when field.FieldType.IsArray:
                    // The copy is one level deep: with A inside the hierarchy and X outside, [A,
                    // X] becomes [copy of A, X].
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        if (newArray.GetValue(i) is EngineObject item && map.TryGetValue(item, out var mappedItem))
                        {
                            newArray.SetValue(mappedItem, i);
                        }
                    }
                    field.SetValue(copy, newArray);
                    break;
                // Only exact List<T> instances are rebuilt; other collections keep the reference
                // they hold. The count passed to the constructor is a capacity, so the new list
                // starts empty.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        newList.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                    }
                    field.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Each level is asked for its own fields because reflection on a derived type leaves out
        // private fields of its bases. The walk stops before Behaviour and Component, so Remap
        // never touches fields declared there.
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields, delegates and engine events are left out, so Remap neither
                // redirects nor copies what they hold.
                if (!field.IsInitOnly && !typeof(Delegate).IsAssignableFrom(field.FieldType)
                    && field.FieldType != typeof(EngineEvent) && !IsEngineEventOfT(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }
        return [.. fields];
    });

    private static bool IsEngineEventOfT(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EngineEvent<>);
}
