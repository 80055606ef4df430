using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Scripting;

namespace Base;

/// <summary>
/// Binds a Lua script to a scene object: runs it in a private environment when created, then
/// forwards start, frame, fixed-step and destruction calls and game events to the functions it defines.
/// </summary>
public class LuaBehaviour : Component
{
    public const float GCInterval = 1.0f;

    /// <summary>Engine time of the current scene's last environment tick (<see cref="ScriptCollector"/>), shared by every script-bound component class.</summary>
    public static float lastGCTime
    {
        get => ScriptCollector.Current.LastTick;
        set => ScriptCollector.Current.LastTick = value;
    }

    public TextAsset? luaScript;
    public Injection[] injections = [];
    public NumberInjection[] numberInjections = [];

    [NonSerialized] public LuaEnvironment? luaEnv;
    [NonSerialized] public LuaFunction? luaStart;
    [NonSerialized] public LuaFunction? luaUpdate;
    [NonSerialized] public LuaFunction? luaFixedUpdate;
    [NonSerialized] public LuaFunction? luaOnDestroy;
    [NonSerialized] public LuaFunction? luaOpenWindow;
    [NonSerialized] public LuaFunction? luaCloseWindow;
    [NonSerialized] public LuaFunction? luaPlayAction;
    [NonSerialized] public LuaFunction? luaMoveComplete;
    [NonSerialized] public LuaFunction? luaOnArrowHurt;
    [NonSerialized] public LuaFunction? luaOnPointerDown;
    [NonSerialized] public LuaFunction? luaOnPointerUp;
    [NonSerialized] public LuaFunction? luaOnMouseClick;

    /// <summary>This component's private environment table.</summary>
    public LuaTable? scriptEnv { get; set; }

    public void PlayAction(string actionType) => luaPlayAction?.Call(actionType);

    public void MoveComplete(int result) => luaMoveComplete?.Call(result);

    public void OnArrowHurt(SceneObject attacker, SceneObject arrowObj, float hurt) => luaOnArrowHurt?.Call(attacker, arrowObj, hurt);

    public void OpenWindow() => luaOpenWindow?.Call();

    public void CloseWindow() => luaCloseWindow?.Call();

    public void OnPointerDown(SceneObject targetObj) => luaOnPointerDown?.Call(targetObj);

    public void OnPointerUp(SceneObject targetObj) => luaOnPointerUp?.Call(targetObj);

    public void OnMouseClick(SceneObject targetObj) => luaOnMouseClick?.Call(targetObj);

    /// <summary>Ticks the environment when more than a second of engine time has passed since the current scene's last tick.</summary>
    public static void TickEnvironment(LuaEnvironment? env, float now)
    {
        var collector = ScriptCollector.Current;
        if (env is not null && now - collector.LastTick > GCInterval)
        {
            env.Tick();
            collector.LastTick = now;
        }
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
        luaOpenWindow = ScriptEnvironment.Bind(env, "openWindow");
        luaCloseWindow = ScriptEnvironment.Bind(env, "closeWindow");
        luaPlayAction = ScriptEnvironment.Bind(env, "onPlayAction");
        luaMoveComplete = ScriptEnvironment.Bind(env, "onMoveComplete");
        luaOnArrowHurt = ScriptEnvironment.Bind(env, "OnArrowHurt");
        luaOnPointerDown = ScriptEnvironment.Bind(env, "onPointerDown");
        luaOnPointerUp = ScriptEnvironment.Bind(env, "onPointerUp");
        luaOnMouseClick = ScriptEnvironment.Bind(env, "onMouseClick");
        awake?.Call();
    }

    protected override void Start() => luaStart?.Call();

    private IEnumerable<KeyValuePair<string, object?>> Injected() =>
        injections.Select(i => KeyValuePair.Create(i.name, (object?)i.value))
            .Concat(numberInjections.Select(i => KeyValuePair.Create(i.name, (object?)i.value)));

    protected override void Update()
    {
        luaUpdate?.Call();
    }

    protected override void FixedUpdate() => luaFixedUpdate?.Call();

    protected override void OnDestroy()
    {
        scriptEnv?.Dispose();
        scriptEnv = null;
        luaOnDestroy?.Call();
        injections = [];
        numberInjections = [];
        foreach (var f in new[] { luaStart, luaUpdate, luaFixedUpdate, luaOnDestroy, luaOpenWindow, luaCloseWindow, luaPlayAction, luaMoveComplete, luaOnArrowHurt, luaOnPointerDown, luaOnPointerUp, luaOnMouseClick })
        {
            f?.Dispose();
        }
        luaStart = luaUpdate = luaFixedUpdate = luaOnDestroy = luaOpenWindow = luaCloseWindow = null;
        luaPlayAction = luaMoveComplete = luaOnArrowHurt = luaOnPointerDown = luaOnPointerUp = luaOnMouseClick = null;
    }
}
