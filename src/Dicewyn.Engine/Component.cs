namespace Dicewyn.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    internal Dictionary<string, Action?>? boundMethods;

    /// <summary>Components are made by <see cref="GameObject.AddComponent{T}"/>.</summary>
    protected Component()
        : base(World.Current)
    {
        if (!World.AddingComponent)
        {
            throw new InvalidOperationException($"{GetType().Name} is a component: create it with GameObject.AddComponent.");
        }
    }

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached to a game object.");

    /// <summary>The transform of the object.</summary>
    public RectTransform transform => gameObject.transform;

    /// <summary>The object's name.</summary>
    public override string name
    {
        get => owner?.name ?? GetType().Name;
        set => gameObject.name = value;
    }

    /// <summary>Another component of the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>A component of this object or its children (active ones unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>A component of this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>All components of the type on this object and its children.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(GameObject target) => owner = target;

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.boundMethods = null;
        return copy;
    }

    /// <summary>Called on a fresh copy made by <see cref="EngineObject.Instantiate"/>, before references are remapped.</summary>
    internal virtual void OnCloned()
    {
    }

    /// <summary>Called for every component, behaviour or not, when its object becomes active.</summary>
    internal virtual void ActivateInternal()
    {
    }

    /// <summary>Called for every component when its object stops being active or is destroyed.</summary>
    internal virtual void DeactivateInternal()
    {
    }

    /// <summary>Called once when the component is destroyed.</summary>
    internal virtual void DestroyInternal()
    {
        IsDestroyed = true;
    }
}
