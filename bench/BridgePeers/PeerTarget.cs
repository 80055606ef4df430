namespace KnightLane.BridgePeers;

/// <summary>The native object every bridge calls into.</summary>
public sealed class PeerTarget
{
    public int Count { get; set; }

    public void SetCount(int count) => Count = count;
}
