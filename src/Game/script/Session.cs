using System.Text;
using Base;
using KnightLane.Engine.Scripting;

namespace XNetWork;

/// <summary>
/// The process's one Lua environment (created the first time anything touches this type) and the
/// handshake results of the login. Its instance registers the module loader.
/// </summary>
public sealed class Session : Singleton<Session>
{
    private static readonly LuaEnvironment luaEnv = CreateEnvironment();

    private string secret = "";
    private string subid = "";
    private uint playerID;
    private uint version;

    /// <summary>The shared Lua environment.</summary>
    public static LuaEnvironment LuaEnv => luaEnv;

    /// <summary>The 8-byte shared secret of the login (a byte string); never logged.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public string Secret { get => secret; set => secret = value; }

    [KnightLane.Engine.Scripting.ScriptHidden]
    public string Subid { get => subid; set => subid = value; }

    public uint PlayerID { get => playerID; set => playerID = value; }

    /// <summary>Gate logins so far: 0 after start-up, one more for each gate authentication.</summary>
    public uint Version { get => version; set => version = value; }

    public override void Init()
    {
        base.Init();
        version = 0;
        luaEnv.AddLoader(MyCustomLoader);
    }

    /// <summary>Module loader: the module's built-in text "warresource/NAME.lua" as UTF-8 bytes; a missing module is an empty one.</summary>
    public static byte[] MyCustomLoader(string filePath) =>
        Encoding.UTF8.GetBytes(AssetManager.ReadBuiltInText(filePath + ".lua.txt"));

    /// <summary>The environment, with "print" writing to the engine's log instead of the console.</summary>
    private static LuaEnvironment CreateEnvironment()
    {
        var env = new LuaEnvironment();
        env.DoString("""
            local log = Native.KnightLane.Engine.Logging.Log
            function print(...)
                local parts = {}
                for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
                log.Info(table.concat(parts, "\t"))
            end
            """, "print");
        return env;
    }

    public override string ToString() => $"Session(subid={subid}, version={version}, playerID={playerID})"; // the secret stays out of logs
}
