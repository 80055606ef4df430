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

    [NonSerialized] private readonly ScriptHost host = new();

    /// <summary>This component's private environment table.</summary>
    public LuaTable? scriptEnv { get => host.Table; set => host.Table = value; }

    public void PlayAction(string actionType) => luaPlayAction?.Call(actionType);

    /// <summary>Passes a finished move to the script; its error is logged naming the unit, so the other units' moves go on.</summary>
    public void MoveComplete(int result)
    {
        try
        {
            luaMoveComplete?.Call(result);
        }
        catch (LuaScriptException e)
        {
            KnightLane.Engine.Logging.Log.Exception(e, $"unit '{Name}' onMoveComplete");
        }
    }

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
        try
        {
            host.Open(this, luaScript, Injected());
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
        luaOpenWindow = host.Bind("openWindow");
        luaCloseWindow = host.Bind("closeWindow");
        luaPlayAction = host.Bind("onPlayAction");
        luaMoveComplete = host.Bind("onMoveComplete");
        luaOnArrowHurt = host.Bind("OnArrowHurt");
        luaOnPointerDown = host.Bind("onPointerDown");
        luaOnPointerUp = host.Bind("onPointerUp");
        luaOnMouseClick = host.Bind("onMouseClick");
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
        injections = [];
        numberInjections = [];
        try
        {
            host.Close(luaOnDestroy, luaStart, luaUpdate, luaFixedUpdate, luaOpenWindow, luaCloseWindow, luaPlayAction, luaMoveComplete, luaOnArrowHurt, luaOnPointerDown, luaOnPointerUp, luaOnMouseClick);
        }
        finally
        {
            luaStart = luaUpdate = luaFixedUpdate = luaOnDestroy = luaOpenWindow = luaCloseWindow = null;
            luaPlayAction = luaMoveComplete = luaOnArrowHurt = luaOnPointerDown = luaOnPointerUp = luaOnMouseClick = null;
        }
    }
}
