using Dicewyn.Engine.Scenes;

namespace Dicewyn.Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a place in the hierarchy, a
/// <see cref="RectTransform"/> and components. New objects are roots of the scene being built
/// (or the active scene) of the current world.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string objectName;
    private bool selfActive = true;
    internal bool hierarchyActive;
    internal GameObject? parentObject;
    internal readonly List<GameObject> childObjects = [];
    internal readonly List<Component> componentList = [];
    internal SceneData? rootScene;
    internal bool destroyQueued;
    internal long creationOrder;

    /// <summary>Creates an active root object in the current world.</summary>
    public GameObject(string name = "GameObject")
        : this(World.Current, name)
    {
    }

    /// <summary>Creates an active object under <paramref name="parent"/> (a root when null).</summary>
    public GameObject(string name, GameObject? parent)
        : this(parent?.World ?? World.Current, name, parent)
    {
    }

    internal GameObject(World world, string name, GameObject? parent = null)
        : base(world)
    {
        ArgumentNullException.ThrowIfNull(name);
        objectName = name;
        using (world.BeginAddComponent())
        {
            transform = new RectTransform();
        }
        transform.Attach(this);
        componentList.Add(transform);
        creationOrder = world.NextCreationOrder();
        if (parent is null)
        {
            hierarchyActive = true;
            world.AddRoot(this);
        }
        else
        {
            parentObject = parent;
            parent.childObjects.Add(this);
            hierarchyActive = parent.hierarchyActive;
        }
    }

    /// <summary>The object's name.</summary>
    public override string name
    {
        get => objectName;
        set => objectName = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The 2-D layout transform every object carries.</summary>
    public RectTransform transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => selfActive;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy => hierarchyActive;

    /// <summary>The parent object, or null for a root.</summary>
    public GameObject? parent => parentObject;

    /// <summary>Number of direct children.</summary>
    public int childCount => childObjects.Count;

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene scene => Root.rootScene?.ToScene() ?? default;

    /// <summary>The topmost parent (the object itself for a root).</summary>
    public GameObject Root
    {
        get
        {
            var current = this;
            while (current.parentObject is not null)
            {
                current = current.parentObject;
            }
            return current;
        }
    }

    /// <summary>The names from the root down to this object, joined by "/".</summary>
    public string path => parentObject is null ? objectName : parentObject.path + "/" + objectName;

    /// <summary>The index of this object among its parent's children.</summary>
    public int siblingIndex => parentObject?.childObjects.IndexOf(this) ?? World.RootIndex(this);

    /// <summary>A direct child by index.</summary>
    public GameObject GetChild(int index) => childObjects[index];

    /// <summary>A snapshot of the direct children, in order.</summary>
    public GameObject[] GetChildren() => [.. childObjects];

    /// <summary>Sets the object's own active flag; entry points run for what changes.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || selfActive == value)
        {
            return;
        }
        selfActive = value;
        var parentActive = parentObject?.hierarchyActive ?? true;
        if (!parentActive)
        {
            return;
        }
        using (World.Enter())
        {
            if (value)
            {
                Activate();
            }
            else
            {
                Deactivate();
            }
        }
    }

    /// <summary>Creates a new active child with this name at the end of the children.</summary>
    public GameObject AddChild(string childName) => new(World, childName, this);

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (a root of its scene when null). With
    /// <paramref name="worldPositionStays"/> its on-screen position is kept.
    /// </summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = false)
    {
        if (IsDestroyed || ReferenceEquals(newParent, parentObject))
        {
            return;
        }
        if (newParent is not null)
        {
            if (!ReferenceEquals(newParent.World, World))
            {
                throw new InvalidOperationException("An object cannot be moved into another world.");
            }
            for (var p = newParent; p is not null; p = p.parentObject)
            {
                if (ReferenceEquals(p, this))
                {
                    throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent.name}'.");
                }
            }
        }
        var keep = worldPositionStays ? transform.position : default;
        var wasActive = hierarchyActive;
        var scene = Root.rootScene;
        if (parentObject is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            parentObject.childObjects.Remove(this);
        }
        parentObject = newParent;
        if (newParent is null)
        {
            World.AddRoot(this, scene);
        }
        else
        {
            newParent.childObjects.Add(this);
        }
        if (worldPositionStays)
        {
            transform.position = keep;
        }
        var nowActive = selfActive && (newParent?.hierarchyActive ?? true);
        if (nowActive != wasActive)
        {
            using (World.Enter())
            {
                if (nowActive)
                {
                    Activate();
                }
                else
                {
                    Deactivate();
                }
            }
        }
    }

    /// <summary>Moves the object to the end of its siblings (drawn above them).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the object to the start of its siblings (drawn below them).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object to a place among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentObject is null)
        {
            World.MoveRoot(this, index);
            return;
        }
        // Pawns are brought to the front on every step: the object is moved along its siblings in
        // place rather than taken out and put back, which moved the rest of the list twice.
        var list = parentObject.childObjects;
        var from = list.Count - 1;
        while (from >= 0 && !ReferenceEquals(list[from], this))
        {
            from--;
        }
        if (from < 0)
        {
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            return;
        }
        var to = Math.Clamp(index, 0, list.Count - 1);
        for (var i = from; i < to; i++)
        {
            list[i] = list[i + 1];
        }
        for (var i = from; i > to; i--)
        {
            list[i] = list[i - 1];
        }
        list[to] = this;
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; its entry points run as the object's state requires.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        CheckNotDestroyed();
        if (typeof(T) == typeof(RectTransform))
        {
            throw new ArgumentException($"{nameof(RectTransform)} cannot be added as a component.", nameof(T));
        }
        T component;
        using (World.Enter())
        {
            // A scene adds hundreds of components; made directly, they skip the reflection that a
            // component of a type known only at run time needs.
            using (World.BeginAddComponent())
            {
                component = new T();
            }
            Attach(component);
        }
        return component;
    }

    /// <summary>Adds a component of the given type.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckNotDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(RectTransform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }
        Component component;
        using (World.Enter())
        {
            using (World.BeginAddComponent())
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            Attach(component);
        }
        return component;
    }

    private void CheckNotDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        }
    }

    private void Attach(Component component)
    {
        component.Attach(this);
        componentList.Add(component);
        if (hierarchyActive)
        {
            component.ActivateInternal();
        }
    }

    /// <summary>The first component of the type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in componentList)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Finds the first component of the type on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components of the type on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in componentList)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
        return found;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !hierarchyActive)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in childObjects)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All components of the type on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var current = this; current is not null; current = current.parentObject)
        {
            var found = current.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Finds a descendant by a path of child names such as "Avatar/FriendAvatar", inactive ones
    /// included; null when any step is missing.
    /// </summary>
    public GameObject? Find(string childPath)
    {
        ArgumentNullException.ThrowIfNull(childPath);
        return FindPath(childPath);
    }

    // Walks the path a segment at a time, skipping empty ones, without splitting it into strings:
    // lookups by path run on every scripted click.
    internal GameObject? FindPath(ReadOnlySpan<char> childPath)
    {
        var current = this;
        while (childPath.Length > 0)
        {
            var slash = childPath.IndexOf('/');
            var part = slash < 0 ? childPath : childPath[..slash];
            childPath = slash < 0 ? [] : childPath[(slash + 1)..];
            if (part.IsEmpty)
            {
                continue;
            }
            GameObject? next = null;
            foreach (var child in current.childObjects)
            {
                if (part.SequenceEqual(child.objectName))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Finds an active object in the current world: by name anywhere, or by a path from a root
    /// when the text holds "/" (a leading "/" is allowed).
    /// </summary>
    public static GameObject? Find(string nameOrPath, bool includeInactive = false) =>
        World.Current.FindObject(nameOrPath, includeInactive);

    /// <summary>Calls the parameterless method of that name on every behaviour of this object that has one.</summary>
    public void SendMessage(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        using (World.Enter())
        {
            var count = componentList.Count;
            for (var i = 0; i < count && i < componentList.Count; i++)
            {
                if (componentList[i] is not Behaviour behaviour || behaviour.IsDestroyed)
                {
                    continue;
                }
                var action = MethodBinder.TryBind(behaviour, methodName);
                if (action is null)
                {
                    continue;
                }
                try
                {
                    action();
                }
                catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
                {
                    World.ReportException(e.InnerException, behaviour, methodName);
                }
                catch (Exception e)
                {
                    World.ReportException(e, behaviour, methodName);
                }
            }
        }
    }

    internal void SetActiveSelfQuiet(bool value) => selfActive = value;

    internal void Activate()
    {
        hierarchyActive = true;
        for (var i = 0; i < componentList.Count; i++)
        {
            if (!hierarchyActive || IsDestroyed)
            {
                return;
            }
            componentList[i].ActivateInternal();
        }
        for (var i = 0; i < childObjects.Count; i++)
        {
            if (!hierarchyActive || IsDestroyed)
            {
                return;
            }
            var child = childObjects[i];
            if (child.selfActive && !child.hierarchyActive)
            {
                child.Activate();
            }
        }
    }

    internal void Deactivate()
    {
        hierarchyActive = false;
        for (var i = 0; i < componentList.Count; i++)
        {
            componentList[i].DeactivateInternal();
        }
        for (var i = 0; i < childObjects.Count; i++)
        {
            var child = childObjects[i];
            if (child.hierarchyActive)
            {
                child.Deactivate();
            }
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !hierarchyActive)
        {
            return;
        }
        foreach (var component in componentList)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
        foreach (var child in childObjects)
        {
            child.CollectInChildren(found, includeInactive);
        }
    }
}
