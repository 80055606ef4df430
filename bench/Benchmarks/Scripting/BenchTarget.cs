namespace KnightLane.Benchmarks.Scripting;

/// <summary>The native object the bridge benchmarks call into.</summary>
public sealed class BenchTarget
{
    public int Count { get; set; }

    public void SetCount(int count) => Count = count;
}
