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

    public LuaTable? scriptEnv { get; set; }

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
        luaEnv = ScriptEnvironment.Shared;
        Scene.GetOrAddSystem<ScriptCollector>();
        var env = ScriptEnvironment.Prepare(luaEnv, this, luaScript, Injected(), t => scriptEnv = t);
        using var awake = ScriptEnvironment.Bind(env, "awake");
        luaStart = ScriptEnvironment.Bind(env, "start");
        luaUpdate = ScriptEnvironment.Bind(env, "update");
        luaFixedUpdate = ScriptEnvironment.Bind(env, "fixedUpdate");
        luaOnDestroy = ScriptEnvironment.Bind(env, "ondestroy");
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
        var onDestroy = luaOnDestroy;
        onDestroy?.Call();
        luaOnDestroy = null;
        onDestroy?.Dispose();
        luaStart?.Dispose();
        luaUpdate?.Dispose();
        luaStart = luaUpdate = null; // the fixed-step function stays bound, as destruction drops only these
        scriptEnv?.Dispose();
        scriptEnv = null;
        DropEvents();
        objInjections = [];
        intInjections = [];
    }
}
