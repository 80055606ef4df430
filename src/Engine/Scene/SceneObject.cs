namespace KnightLane.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components.
/// An object outside any scene (a template) holds components that have not been woken.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private static long nextId;
    private readonly List<Component> components = [];
    private string tag = "Untagged";
    private bool activeSelf = true;

    public SceneObject(string name = "Object", bool isInterface = false)
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        Transform = isInterface ? new RectTransform(this) : new Transform(this);
        ActiveInHierarchy = true;
    }

    /// <summary>Creation order; also the stable order of tag look-ups.</summary>
    public long Id { get; }

    public string Name { get; set; }

    internal override string DisplayName => Name;

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object lives in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public int Layer { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (value == tag)
            {
                return;
            }
            Scene?.Tags.Remove(this);
            tag = value ?? "Untagged";
            Scene?.Tags.Add(this);
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once <see cref="Scene.Destroy"/> has been asked for this object or an ancestor.</summary>
    internal bool DestroyRequested { get; set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an object in the current scene.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("no current scene to create '" + name + "' in");
        return scene.CreateObject(name, parent);
    }

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"'{type.FullName}' is not a component type", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (the loader fills its fields before waking it).</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.SceneObject.Name}'");
        }
        Scene?.AdmitComponent();
        component.Attach(this);
        components.Add(component);
        Scene?.Register(component);
        return component;
    }

    /// <summary>Room for <paramref name="count"/> components, so that a copy of a known tree does not grow its list.</summary>
    internal void ReserveComponents(int count) => components.EnsureCapacity(count);

    /// <summary>Adds a component without waking it; the loader and the cloner wake whole trees at once.</summary>
    internal void AddComponentUnwoken(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first component whose type has this full or short name (scripts name types by text).</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
        {
            var t = c.GetType();
            if (!c.IsDestroyed && (t.Name == typeName || t.FullName == typeName))
            {
                return c;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void OnParentChanged() => RefreshActive();

    /// <summary>Adds this object and every object below it to <paramref name="into"/>, depth-first, this object first.</summary>
    internal void CollectTree(List<SceneObject> into)
    {
        into.Add(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectTree(into);
        }
    }

    /// <summary>Marks this object and every object below it as on its way out (no further calls this frame).</summary>
    internal void MarkDestroyRequested()
    {
        DestroyRequested = true;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.MarkDestroyRequested();
        }
    }

    /// <summary>Walks the tree in depth-first order, this object first.</summary>
    internal void Walk(Action<SceneObject> visit)
    {
        visit(this);
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.Walk(visit);
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    private void RefreshActive()
    {
        bool now = activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (Scene is not null)
            {
                foreach (var c in components.ToArray())
                {
                    Scene.OnActiveChanged(c, now);
                }
            }
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.RefreshActive();
        }
    }
}
