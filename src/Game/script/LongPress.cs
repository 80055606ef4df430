using KnightLane.Engine.Logging;
using KnightLane.Engine.Scripting;

namespace Base;

/// <summary>A script that hears "onLongPress" once a press has been held longer than <see cref="durTime"/> seconds.</summary>
public sealed class LongPress : InjectedScriptComponent
{
    [NonSerialized] public LuaFunction? luaOnLongPress;

    /// <summary>Hold time in seconds that makes a long press (2 once the script has run).</summary>
    public float durTime;

    /// <summary>A press is being held.</summary>
    [NonSerialized] public bool isStart;

    /// <summary>Engine time at which the press began; 0 when none.</summary>
    [NonSerialized] public float lastTime;

    /// <summary>The press input: true when a press begins, false when it ends.</summary>
    public void OnPress(bool bStart)
    {
        isStart = bStart;
        if (bStart)
        {
            lastTime = Time.Time;
            Log.Info("长按开始");
        }
        else if (lastTime != 0)
        {
            lastTime = 0;
            Log.Info("长按取消");
        }
    }

    protected override void BindEvents(LuaTable env) => luaOnLongPress = ScriptEnvironment.Bind(env, "onLongPress");

    protected override void AfterAwake() => durTime = 2.0f;

    protected override void BeforeUpdate()
    {
        if (isStart && durTime > 0 && lastTime > 0 && Time.Time - lastTime > durTime)
        {
            Log.Info("长按触发");
            isStart = false;
            lastTime = 0;
            luaOnLongPress?.Call();
        }
    }

    protected override void DropEvents()
    {
        luaOnLongPress?.Dispose();
        luaOnLongPress = null;
    }
}
