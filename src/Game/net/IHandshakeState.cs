namespace XNetWork;

/// <summary>Handshake results that outlive a connection: shared secret, sub-session id, authentication count.</summary>
public interface IHandshakeState
{
    /// <summary>The 8-byte shared secret of the login exchange. Never log it.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    string Secret { get; set; }

    /// <summary>The sub-session id granted by the login server (a byte string).</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    string Subid { get; set; }

    /// <summary>Number of gate authentications so far.</summary>
    int Version { get; set; }
}
