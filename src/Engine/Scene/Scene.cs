using System.Numerics;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Routines;
using KnightLane.Engine.Threading;

namespace KnightLane.Engine;

/// <summary>
/// The live scene and its frame loop. <see cref="Tick"/> runs one frame:
/// main-thread queue, pending starts, fixed steps, updates, routines, late updates, due destroys.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = [];
    private int destroyedInList; // destroyed objects still in the list, dropped when it is next read or when they are many
    private readonly ComponentList fixedUpdates = new("FixedUpdate");
    private readonly ComponentList updates = new("Update");
    private readonly ComponentList lateUpdates = new("LateUpdate");
    private readonly List<ISceneSystem> systems = [];
    private readonly List<(SceneObject? obj, Component? component, float due)> destroyQueue = [];
    private readonly List<(SceneObject? obj, Component? component, float due)> dueNow = [];
    // Lists lent to the tree walks of attach and destroy, returned after; a walk that runs scripts may start another.
    private readonly Stack<List<SceneObject>> treeLists = new();
    private readonly Stack<List<Component>> componentLists = new();
    private readonly ObjectCloner.ClonePass clonePass = new();
    private List<Component> pendingStart = [];
    private List<Component> startingNow = [];
    private float fixedAccumulator;

    private static readonly AsyncLocal<Scene?> current = new();

    public Scene(MainThreadQueue? queue = null, Services.SceneServices? services = null)
    {
        Queue = queue ?? new MainThreadQueue();
        Services = services ?? new Services.SceneServices();
        Routines = new RoutineRunner(Time);
        Current = this;
    }

    /// <summary>
    /// The scene most recently created or made current in this flow of work (the main loop, a test, and the
    /// socket work it started); game code that is not a component reaches the scene here.
    /// </summary>
    public static Scene? Current { get => current.Value; set => current.Value = value; }

    /// <summary>What the scene runs with: content, settings, folders, clock, backend and the game's per-scene state.</summary>
    public Services.SceneServices Services { get; }

    public GameTime Time { get; } = new();

    public RoutineRunner Routines { get; }

    public MainThreadQueue Queue { get; }

    public Input.InputState Input { get; } = new();

    /// <summary>Screen size in pixels, set by the backend.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            DropDestroyed();
            return objects;
        }
    }

    internal TagIndex Tags { get; } = new();

    public void AddSystem(ISceneSystem system) => systems.Add(system);

    /// <summary>The scene's first system of type <typeparamref name="T"/>, or null; allocates nothing (backends ask every frame).</summary>
    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The scene's system of type <typeparamref name="T"/>, created and added on first use.</summary>
    /// <remarks>Systems run in the order they were added; one added while the systems run takes part from the next phase on.</remarks>
    public T GetOrAddSystem<T>() where T : class, ISceneSystem, new()
    {
        if (GetSystem<T>() is { } existing)
        {
            return existing;
        }
        var created = new T();
        systems.Add(created);
        return created;
    }

    /// <summary>The scene's seeded random source: every random draw of game logic comes from here.</summary>
    public Services.RandomSource Random { get; } = new();

    /// <summary>Creates an empty object in this scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool isInterface = false)
    {
        var obj = new SceneObject(name, isInterface);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }
        Attach(obj);
        return obj;
    }

    /// <summary>
    /// Brings a tree built outside the scene (by the loader) into it: every component of the tree is
    /// woken before any is enabled.
    /// </summary>
    public void Attach(SceneObject root)
    {
        var tree = RentTree(root);
        var added = componentLists.TryPop(out var list) ? list : [];
        try
        {
            for (int i = 0; i < tree.Count; i++)
            {
                var o = tree[i];
                if (o.Scene == this)
                {
                    continue;
                }
                o.Scene = this;
                objects.Add(o);
                Tags.Add(o);
                added.AddRange(o.Components);
            }
            for (int i = 0; i < added.Count; i++)
            {
                Wake(added[i]);
            }
            for (int i = 0; i < added.Count; i++)
            {
                EnableIfActive(added[i]);
            }
        }
        finally
        {
            Return(tree);
            added.Clear();
            componentLists.Push(added);
        }
    }

    private List<SceneObject> RentTree(SceneObject root)
    {
        var tree = treeLists.TryPop(out var list) ? list : [];
        root.CollectTree(tree);
        return tree;
    }

    private void Return(List<SceneObject> tree)
    {
        tree.Clear();
        treeLists.Push(tree);
    }

    /// <summary>Deep-copies a tree (from a template or the scene) into this scene, references inside the copy remapped.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var copy = ObjectCloner.Clone(original, clonePass);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
        }
        if (position is { } p)
        {
            copy.Transform.Position = p;
        }
        if (rotation is { } r)
        {
            copy.Transform.Rotation = r;
        }
        Attach(copy);
        return copy;
    }

    /// <summary>Destroys an object and its children at the end of the frame, or once <paramref name="delay"/> seconds of game time have passed.</summary>
    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (EngineObject.IsAlive(obj))
        {
            if (delay <= 0)
            {
                obj!.MarkDestroyRequested(); // no further calls this frame
            }
            destroyQueue.Add((obj, null, Time.Time + delay));
        }
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component, float delay = 0)
    {
        if (EngineObject.IsAlive(component))
        {
            destroyQueue.Add((null, component, Time.Time + delay));
        }
    }

    /// <summary>Active objects with the tag, in creation order.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var o in Tags.Get(tag))
        {
            if (o.ActiveInHierarchy && !o.DestroyRequested)
            {
                found.Add(o);
            }
        }
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects with the tag, in creation order; allocates nothing once the list has grown.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var tagged = Tags.Get(tag);
        for (int i = 0; i < tagged.Count; i++)
        {
            var o = tagged[i];
            if (o.ActiveInHierarchy && !o.DestroyRequested)
            {
                results.Add(o);
            }
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Tags.Get(tag))
        {
            if (o.ActiveInHierarchy && !o.DestroyRequested)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Finds an active object by its path from a root ("Canvas/Panel/Text"), or by name alone.</summary>
    public SceneObject? Find(string path)
    {
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            if (slash < 0 ? o.Name == rootName : (o.Transform.Parent is null && o.Name == rootName))
            {
                var t = slash < 0 ? o.Transform : o.Transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.GetComponent<T>() is { } c)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        Current = this;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = realDeltaSeconds;
        Time.RealTimeSinceStartup += realDeltaSeconds;
        Time.DeltaTime = MathF.Min(realDeltaSeconds, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        Services.Clock.Advance(realDeltaSeconds);

        Queue.Drain();
        RunStarts();

        fixedAccumulator += Time.DeltaTime;
        while (fixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            RunPass(fixedUpdates, static c => c.CallFixedUpdate(), "fixedUpdate");
            RunSystems(SystemPhase.FixedStep);
        }

        RunSystems(SystemPhase.PreUpdate);
        RunPass(updates, static c => c.CallUpdate(), "update");
        RunSystems(SystemPhase.Update);
        Routines.ResumeAll();
        RunPass(lateUpdates, static c => c.CallLateUpdate(), "lateUpdate");
        RunSystems(SystemPhase.LateUpdate);
        RunDueDestroys();
        Input.EndFrame();
    }

    internal void Register(Component c)
    {
        Wake(c);
        EnableIfActive(c);
    }

    internal void OnActiveChanged(Component c, bool active)
    {
        if (!c.Awoken)
        {
            return;
        }
        if (active && c.Enabled)
        {
            Enable(c);
        }
        else if (!active && c.WasEnabled)
        {
            Disable(c);
        }
    }

    internal void OnEnabledChanged(Component c, bool enabled)
    {
        if (!c.Awoken || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    private void Wake(Component c)
    {
        if (c.Awoken)
        {
            return;
        }
        c.Awoken = true;
        var type = c.GetType();
        if (updates.Wants(type))
        {
            updates.Add(c);
        }
        if (fixedUpdates.Wants(type))
        {
            fixedUpdates.Add(c);
        }
        if (lateUpdates.Wants(type))
        {
            lateUpdates.Add(c);
        }
        pendingStart.Add(c);
        Call(c, static x => x.CallAwake(), "Awake");
    }

    private void EnableIfActive(Component c)
    {
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        if (!c.WasEnabled)
        {
            c.WasEnabled = true;
            Call(c, static x => x.CallOnEnable(), "OnEnable");
        }
    }

    private void Disable(Component c)
    {
        if (c.WasEnabled)
        {
            c.WasEnabled = false;
            Call(c, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    private void RunStarts()
    {
        (startingNow, pendingStart) = (pendingStart, startingNow);
        foreach (var c in startingNow)
        {
            if (c.IsDestroyed || c.SceneObject.DestroyRequested)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                pendingStart.Add(c); // starts when it is first active and enabled
                continue;
            }
            c.Started = true;
            Call(c, static x => x.CallStart(), "Start");
        }
        startingNow.Clear();
    }

    /// <param name="what">The callback's name in the error line, as scripts name it ("update").</param>
    private void RunPass(ComponentList list, Action<Component> call, string what)
    {
        var pass = list.BeginPass();
        try
        {
            foreach (var c in pass)
            {
                if (c.Started && c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.SceneObject.DestroyRequested)
                {
                    try
                    {
                        call(c);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"{c.SceneObject.Name} ({c.GetType().Name}.{what})");
                    }
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    /// <summary>Carries out the destroys whose time has come, in the order they were asked for; allocates nothing once its lists have grown.</summary>
    private void RunDueDestroys()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }
        dueNow.Clear();
        int kept = 0;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var d = destroyQueue[i];
            if (d.due <= Time.Time)
            {
                dueNow.Add(d);
            }
            else
            {
                destroyQueue[kept++] = d;
            }
        }
        destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
        for (int i = 0; i < dueNow.Count; i++)
        {
            var (obj, component, _) = dueNow[i];
            if (obj is not null)
            {
                DestroyNow(obj);
            }
            else if (component is not null && !component.IsDestroyed)
            {
                DestroyComponent(component);
                component.SceneObject.RemoveComponent(component);
            }
        }
        // The destroyed objects leave the scene's list in one pass when it is next read from outside (the scene's
        // own walks skip them), or once they are a quarter of it: not a pass over thousands every frame.
        if (destroyedInList * 4 > objects.Count)
        {
            DropDestroyed();
        }
        dueNow.Clear();
    }

    private void DropDestroyed()
    {
        if (destroyedInList > 0)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            destroyedInList = 0;
        }
    }

    private void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }
        root.MarkDestroyRequested();
        var tree = RentTree(root);
        var components = componentLists.TryPop(out var list) ? list : [];
        try
        {
            for (int i = 0; i < tree.Count; i++)
            {
                // A copy of the object's components: their OnDestroy may change the list.
                components.Clear();
                components.AddRange(tree[i].Components);
                for (int k = 0; k < components.Count; k++)
                {
                    DestroyComponent(components[k]);
                }
            }
        }
        finally
        {
            Return(tree);
            components.Clear();
            componentLists.Push(components);
        }
        root.Transform.Parent?.DetachChild(root.Transform);
        // Taken again: an OnDestroy may have moved objects in or out of the tree; one moved in goes with it, components and all.
        tree = RentTree(root);
        for (int i = 0; i < tree.Count; i++)
        {
            var o = tree[i];
            for (int k = o.Components.Count - 1; k >= 0; k--)
            {
                if (!o.Components[k].IsDestroyed)
                {
                    DestroyComponent(o.Components[k]);
                }
            }
            if (o.Scene == this)
            {
                destroyedInList++;
            }
            o.IsDestroyed = true;
            Tags.Remove(o);
        }
        Return(tree);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.WasEnabled)
        {
            Disable(c);
        }
        if (c.Awoken)
        {
            Call(c, static x => x.CallOnDestroy(), "OnDestroy");
        }
        Routines.StopAll(c);
        c.IsDestroyed = true;
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    private static void Call(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.SceneObject.Name} ({c.GetType().Name}.{what})");
        }
    }

    /// <summary>Runs one phase of every system; a system that throws is logged and the others still run. Allocates nothing.</summary>
    private void RunSystems(SystemPhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.PreUpdate:
                        s.PreUpdate(this);
                        break;
                    case SystemPhase.FixedStep:
                        s.FixedStep(this);
                        break;
                    case SystemPhase.Update:
                        s.Update(this);
                        break;
                    default:
                        s.LateUpdate(this);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }
    }

    private enum SystemPhase
    {
        PreUpdate,
        FixedStep,
        Update,
        LateUpdate,
    }
}
