namespace XNetWork;

/// <summary>A plain in-memory <see cref="IHandshakeState"/>.</summary>
public sealed class HandshakeState : IHandshakeState
{
    public string Secret { get; set; } = string.Empty;

    public string Subid { get; set; } = string.Empty;

    public int Version { get; set; }
}
