/*
 * Forwards each read and write to whatever Session.Instance is at that moment and holds no state
 * itself, so the handshake values outlive any one TcpClient.
 */
namespace XNetWork;

/// <summary>The handshake results kept in the current scene's <see cref="Session"/>.</summary>
internal sealed class SessionHandshake : IHandshakeState
{
    [KnightLane.Engine.Scripting.ScriptHidden]
    public string Secret
    {
        get => Session.Instance.Secret;
        set => Session.Instance.Secret = value;
    }

    [KnightLane.Engine.Scripting.ScriptHidden]
    public string Subid
    {
        get => Session.Instance.Subid;
        set => Session.Instance.Subid = value;
    }

    /// <summary>
    /// DoAuth's Version++ runs the getter, then the setter, so a stored 4 becomes 5 before the
    /// token is built.
    /// </summary>
    public int Version
    {
        get => (int)Session.Instance.Version;
        set => Session.Instance.Version = (uint)value;
    }
}
