using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Scripting;

namespace Base;

/// <summary>
/// The script-bound components with object and integer injections (<see cref="AnimaBehaviour"/>,
/// <see cref="LongPress"/>): environment set-up, start, frame, fixed-step and destruction calls.
/// The scene's <see cref="ScriptCollector"/> ticks their environment about once a second.
/// </summary>
public abstract class InjectedScriptComponent : Component
{
    public const float GCInterval = 1.0f;

    /// <summary>Declared for each class but unused: the scene's timer is <see cref="ScriptCollector.LastTick"/>.</summary>
    [NonSerialized] public float lastGCTime;

    public TextAsset? luaScript;
    public ObjInjection[] objInjections = [];
    public IntInjection[] intInjections = [];

    [NonSerialized] public LuaEnvironment? luaEnv;
    [NonSerialized] public LuaFunction? luaStart;
    [NonSerialized] public LuaFunction? luaUpdate;
    [NonSerialized] public LuaFunction? luaFixedUpdate;
    [NonSerialized] public LuaFunction? luaOnDestroy;

    [NonSerialized] private readonly ScriptHost host = new();

    public LuaTable? scriptEnv { get => host.Table; set => host.Table = value; }

    /// <summary>Binds the class's own event functions after the common ones.</summary>
    protected abstract void BindEvents(LuaTable env);

    /// <summary>Drops the class's own event functions on destruction.</summary>
    protected abstract void DropEvents();

    /// <summary>Runs after "awake" (only when the script ran).</summary>
    protected virtual void AfterAwake()
    {
    }

    protected override void Awake()
    {
        LuaTable env;
        try
        {
            env = host.Open(this, luaScript, Injected());
        }
        finally
        {
            luaEnv = host.Environment;
        }
        using var awake = host.Bind("awake");
        luaStart = host.Bind("start");
        luaUpdate = host.Bind("update");
        luaFixedUpdate = host.Bind("fixedUpdate");
        luaOnDestroy = host.Bind("ondestroy");
        BindEvents(env);
        awake?.Call();
        AfterAwake();
    }

    protected override void Start() => luaStart?.Call();

    private IEnumerable<KeyValuePair<string, object?>> Injected() =>
        objInjections.Select(i => KeyValuePair.Create(i.name, (object?)i.value))
            .Concat(intInjections.Select(i => KeyValuePair.Create(i.name, (object?)i.value)));

    protected override void Update()
    {
        BeforeUpdate();
        luaUpdate?.Call();
    }

    /// <summary>Per-frame work that comes before the script's "update".</summary>
    protected virtual void BeforeUpdate()
    {
    }

    protected override void FixedUpdate() => luaFixedUpdate?.Call();

    protected override void OnDestroy()
    {
        try
        {
            host.Close(luaOnDestroy, luaStart, luaUpdate);
        }
        finally
        {
            luaOnDestroy = luaStart = luaUpdate = null; // the fixed-step function stays bound, as destruction drops only these
            DropEvents();
            objInjections = [];
            intInjections = [];
        }
    }
}
