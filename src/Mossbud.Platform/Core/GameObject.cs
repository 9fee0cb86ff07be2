namespace Mossbud.Platform;

/// <summary>A named node of the scene hierarchy carrying components.</summary>
public sealed class GameObject : EngineObject
{
    string name;
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;

    public Transform transform { get; private set; }

    public override string Name { get => name; set => name = value ?? ""; }

    /// <summary>A free text tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>A render layer index (0 to 31).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an object at the root of the scene being built (else the active scene).</summary>
    public GameObject(string name = "GameObject") : this(name, null, null) { }

    /// <summary>Creates an object with its own kind of transform (a UI rect, for example).</summary>
    public GameObject(string name, Transform? customTransform, Transform? parent = null)
    {
        this.name = name ?? "";
        transform = customTransform ?? new Transform();
        transform.Attach(this);
        World.Current.RegisterObject(this, parent);
    }

    /// <summary>Replaces the transform with another kind (used when a component needs a UI rect).</summary>
    public T ReplaceTransform<T>() where T : Transform, new()
    {
        if (transform is T t) return t;
        var n = new T();
        n.CopyFrom(transform);
        transform.MoveHierarchyTo(n);
        transform = n;
        n.Attach(this);
        return n;
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.Current.AddComponent(this, new T());

    public Component AddComponent(Type type) =>
        World.Current.AddComponent(this, (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name)));

    /// <summary>Adds a component and sets its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        using (World.Current.DeferCallbacks())
        {
            var c = AddComponent<T>();
            setup(c);
            return c;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        if (transform is T own) return own;
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        if (transform is T own) list.Add(own);
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of a type on this object or a descendant (pre-order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        if (transform is T own) list.Add(own);
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object; callbacks fire for every component whose state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        World.Current.RefreshActivation(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Creates a child object below this one.</summary>
    public GameObject AddChild(string childName) => new(childName, null, transform);

    /// <summary>Creates a child object with its own kind of transform.</summary>
    public GameObject AddChild(string childName, Transform customTransform) => new(childName, customTransform, transform);
}
