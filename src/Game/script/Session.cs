using System.Text;
using Base;
using KnightLane.Engine.Scripting;

namespace XNetWork;

/// <summary>
/// The handshake results of the login, one per scene; and the scene's script environment by its old name.
/// Setting them (on a socket thread too) never touches the script environment.
/// </summary>
public sealed class Session : Singleton<Session>
{
    private string secret = "";
    private string subid = "";
    private uint playerID;
    private uint version;

    /// <summary>The current scene's session; outside a scene, the process's one.</summary>
    public static new Session Instance => KnightLane.Engine.Scene.Current?.Services.GetOrAdd<Session>() ?? Singleton<Session>.Instance;

    /// <summary>The current scene's script environment.</summary>
    public static LuaEnvironment LuaEnv => ScriptEnvironment.Shared;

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
    }

    /// <summary>Module loader: the module's built-in text "warresource/NAME.lua" as UTF-8 bytes; a missing module is an empty one.</summary>
    public static byte[] MyCustomLoader(string filePath) =>
        Encoding.UTF8.GetBytes(AssetManager.ReadBuiltInText(filePath + ".lua.txt"));

    public override string ToString() => $"Session(subid={subid}, version={version}, playerID={playerID})"; // the secret stays out of logs
}
