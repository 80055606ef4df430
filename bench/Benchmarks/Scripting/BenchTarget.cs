namespace KnightLane.Benchmarks.Scripting;

/// <summary>The native object the bridge benchmarks call into.</summary>
public sealed class BenchTarget
{
    public int Count { get; set; }

    public System.Numerics.Vector3 Position { get; set; } = new(1, 2, 3);

    public System.Numerics.Quaternion Rotation { get; set; } = System.Numerics.Quaternion.Identity;

    public void SetCount(int count) => Count = count;
}
