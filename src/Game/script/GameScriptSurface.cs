using KnightLane.Engine.Scripting.Surface;

[assembly: ScriptSurface(typeof(GameScriptSurface))]

/// <summary>
/// What scripts may reach of the game library: the operations content scripts call. A public
/// type or member that is not declared here is refused to scripts.
/// </summary>
public sealed class GameScriptSurface : IScriptSurfaceProvider
{
    public void Declare(ScriptSurfaceBuilder surface)
    {
        // The login's secret is used natively: scripts sign or encrypt with it and never read it.
        surface.Type<XNetWork.Session>("The login's results kept across connections: player id, gate login count; its secret stays native.")
            .Member("Instance", "The current scene's session.")
            .Member("SignWithSecret", "The 8-byte keyed digest of a byte string under the login's secret, built as the gate proof (Hmac64(hashKey(text), secret)).")
            .Member("EncryptWithSecret", "The DES encryption of a byte string under the login's secret (Desencode(secret, text)).");
        surface.Type<TcpManager>("The network facade scripts drive: version check, login, gate authentication, game requests.")
            .Member("LoginStep", "The login server exchange's step: 2 once the proof line has gone, the moment for a further login line.");
    }
}
