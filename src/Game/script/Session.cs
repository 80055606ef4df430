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

    /// <summary>
    /// The 8-byte keyed digest of <paramref name="text"/> (a byte string) under the login's shared secret, built as the
    /// gate proof is: <c>Hmac64(hashKey(text), secret)</c>. Scripts sign a login line with it without seeing the secret.
    /// </summary>
    /// <exception cref="InvalidOperationException">The login has not agreed a secret yet.</exception>
    public string SignWithSecret(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tools.Crypt.Hmac64(Tools.Crypt.hashKey(text), AgreedSecret());
    }

    /// <summary>The DES encryption of <paramref name="text"/> (a byte string) under the login's shared secret (<c>Desencode(secret, text)</c>).</summary>
    /// <exception cref="InvalidOperationException">The login has not agreed a secret yet.</exception>
    public string EncryptWithSecret(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tools.Crypt.Desencode(AgreedSecret(), text);
    }

    private string AgreedSecret() => secret.Length == 8 ? secret
        : throw new InvalidOperationException("there is no login secret yet: the login server exchange has not reached its proof");

    // Neither the secret nor the sub-session id: both reach scripts and logs through string conversions.
    public override string ToString() => $"Session(version={version}, playerID={playerID})";
}
