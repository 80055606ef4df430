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

    [NonSerialized] private readonly ScriptHost host = new();

    // Ids never change while the script lives: each name is asked of the script once.
    [NonSerialized] private readonly Dictionary<string, int> moduleIds = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, int> msgIds = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, int> noticeIds = new(StringComparer.Ordinal);

    /// <summary>This component's private environment table.</summary>
    public LuaTable? scriptEnv { get => host.Table; set => host.Table = value; }

    /// <summary>The script's id for the name, asked once; an <see cref="ArgumentException"/> for a name the script has no id for.</summary>
    public int GetModuleID(string moduleName) => Lookup(moduleIds, getModuleID, moduleName, "module name is:", "get module id is null");

    public int GetMsgID(string msgName) => Lookup(msgIds, getMsgID, msgName, "msg name is:", "get msg id is null");

    public int GetNoticeID(string noticeName) => Lookup(noticeIds, getNoticeID, noticeName, "notice name is:", "get notice id is null");

    protected override void Awake()
    {
        Scene.Services.SetInstance(this);
        try
        {
            host.Open(this, luaScript, []);
            getModuleID = host.Bind("getModuleID");
            getMsgID = host.Bind("getMsgID");
            getNoticeID = host.Bind("getNoticeID");
        }
        catch (LuaScriptException ex)
        {
            // The component stays, without ids: the reason is kept and logged once, as the error it is.
            errorMsg = "----------------------外层catch" + ex.Message + "------------------------------";
            Log.Exception(ex, "the protocol script failed");
        }
        finally
        {
            luaEnv = host.Environment;
        }
    }

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
        host.Close(null, getModuleID, getMsgID, getNoticeID);
        getModuleID = getMsgID = getNoticeID = null;
    }

    private static int Lookup(Dictionary<string, int> known, LuaFunction? function, string name, string logPrefix, string missing)
    {
        if (known.TryGetValue(name, out int id))
        {
            return id;
        }

        Log.Info(logPrefix + name);
        if (function is null)
        {
            Log.Info(missing);
            throw new InvalidOperationException($"{missing}: the protocol script defines no function for '{name}'.");
        }

        // A name the script does not know must not go out as id 0: the caller gets the error, and only known ids are kept.
        long? answer = function.Invoke<string, long?>(name);
        if (answer is not { } value || value is < int.MinValue or > int.MaxValue)
        {
            throw new ArgumentException(
                answer is null ? $"the protocol script has no id for '{name}'" : $"the protocol script's id for '{name}' is {answer}, beyond a 32-bit id",
                nameof(name));
        }

        id = (int)value;
        known[name] = id;
        return id;
    }
}
