using Base;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Scripting;
using XNetWork;

/// <summary>
/// Asks its script for the numeric ids of module, message and notice names ("getModuleID",
/// "getMsgID", "getNoticeID"); the request writer uses the first two. Main thread only.
/// </summary>
public class ProtocolBehaviour : Component, IMessageIds
{
    public const float GCInterval = 1.0f;

    /// <summary>The live component.</summary>
    public static ProtocolBehaviour? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<ProtocolBehaviour>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>Engine time of the current scene's last environment tick (<see cref="ScriptCollector"/>).</summary>
    public static float lastGCTime
    {
        get => ScriptCollector.Current.LastTick;
        set => ScriptCollector.Current.LastTick = value;
    }

    public TextAsset? luaScript;

    [NonSerialized] public LuaEnvironment? luaEnv;
    [NonSerialized] public LuaFunction? getModuleID;
    [NonSerialized] public LuaFunction? getMsgID;
    [NonSerialized] public LuaFunction? getNoticeID;

    /// <summary>Why setting up the script failed; empty when it did not.</summary>
    [NonSerialized] public string errorMsg = string.Empty;

    /// <summary>This component's private environment table.</summary>
    public LuaTable? scriptEnv { get; set; }

    public int GetModuleID(string moduleName) => Lookup(getModuleID, moduleName, "module name is:", "get module id is null");

    public int GetMsgID(string msgName) => Lookup(getMsgID, msgName, "msg name is:", "get msg id is null");

    public int GetNoticeID(string noticeName) => Lookup(getNoticeID, noticeName, "notice name is:", "get notice id is null");

    protected override void Awake()
    {
        Scene.Services.SetInstance(this);
        try
        {
            luaEnv = ScriptEnvironment.Shared;
            Scene.GetOrAddSystem<ScriptCollector>();
            LuaTable env = ScriptEnvironment.Prepare(luaEnv, this, luaScript, [], t => scriptEnv = t);
            getModuleID = ScriptEnvironment.Bind(env, "getModuleID");
            getMsgID = ScriptEnvironment.Bind(env, "getMsgID");
            getNoticeID = ScriptEnvironment.Bind(env, "getNoticeID");
        }
        catch (Exception ex)
        {
            errorMsg = "----------------------外层catch" + ex.Message + "------------------------------";
        }
    }

    protected override void Update()
    {
        if (errorMsg.Length > 0)
        {
            Log.Info(errorMsg);
        }

    }

    protected override void OnDestroy()
    {
        foreach (LuaFunction? f in new[] { getModuleID, getMsgID, getNoticeID })
        {
            f?.Dispose();
        }

        getModuleID = getMsgID = getNoticeID = null;
        scriptEnv?.Dispose();
        scriptEnv = null;
        Scene.Services.ClearInstance(this);
    }

    private static int Lookup(LuaFunction? function, string name, string logPrefix, string missing)
    {
        Log.Info(logPrefix + name);
        if (function is null)
        {
            Log.Info(missing);
            throw new InvalidOperationException($"{missing}: the protocol script defines no function for '{name}'.");
        }

        return (int)function.Invoke<string, long>(name);
    }
}
