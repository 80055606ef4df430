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
    public static ProtocolBehaviour? Instance;

    /// <summary>Engine time of this class's last environment tick.</summary>
    public static float lastGCTime;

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
        Instance = this;
        try
        {
            luaEnv = ScriptEnvironment.Shared;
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

        if (luaEnv is not null && Time.Time - lastGCTime > GCInterval)
        {
            luaEnv.Tick();
            lastGCTime = Time.Time;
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
        if (Instance == this)
        {
            Instance = null;
        }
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
