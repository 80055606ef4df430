/*
 * Keeps the handshake results in memory for the object's lifetime, starting from empty texts and a
 * zero count.
 */
namespace XNetWork;

/// <summary>A plain in-memory <see cref="IHandshakeState"/>.</summary>
public sealed class HandshakeState : IHandshakeState
{
    [KnightLane.Engine.Scripting.ScriptHidden]
    public string Secret { get; set; } = string.Empty;

    [KnightLane.Engine.Scripting.ScriptHidden]
    public string Subid { get; set; } = string.Empty;

    public int Version { get; set; }
}
