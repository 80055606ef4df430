using System.Collections;
using KnightLane.Engine.Routines;

namespace KnightLane.Engine;

/// <summary>
/// Base of everything attached to a scene object. The scene calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> when the component joins a scene (for an instantiated or loaded tree:
/// every component of the tree is woken before any <see cref="OnEnable"/>);</item>
/// <item><see cref="OnEnable"/> when it is woken active, and each time it becomes active again;</item>
/// <item><see cref="Start"/> once, at the start of the first frame after it was added, before its first
/// fixed step or frame call (a component added during a frame gets its first calls next frame);</item>
/// <item>each frame: <see cref="FixedUpdate"/> for every fixed step due, then <see cref="Update"/>,
/// then routines resume, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> and <see cref="OnDestroy"/> when its destruction is carried out at the end of a frame.</item>
/// </list>
/// <see cref="OnContact"/> comes from the physics step, once when two colliders begin to touch.
/// Only enabled components of objects active in the hierarchy get frame calls. An exception thrown by
/// any of these calls is logged by the scene; the component stays in place and is called again.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    /// <summary>The object this component is attached to; null only before it is attached.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a scene");

    public GameTime Time => Scene.Time;

    public string Name => SceneObject.Name;

    internal override string DisplayName => SceneObject?.Name ?? GetType().Name;

    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            SceneObject?.Scene?.OnEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject is not null && SceneObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool WasEnabled { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs its first step now and stops with the component.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Scene?.Routines.StopAll(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>
    /// A trigger contact began: a collider of this object and <paramref name="other"/> started to overlap
    /// (one of the two is a trigger and one moves with a rigid body). Every enabled component of both
    /// objects hears it once per entry, during the fixed step; it is heard again only after they part.
    /// </summary>
    protected virtual void OnContact(Physics.Collider other)
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnContact(Physics.Collider other) => OnContact(other);

    internal void CallOnDestroy() => OnDestroy();
}
