namespace KnightLane.Scale;

/// <summary>Frame times of one run and what they add up to: mean, percentiles and the longest.</summary>
public sealed class FrameStats(int capacity)
{
    private readonly List<double> milliseconds = new(capacity);

    public int Count => milliseconds.Count;

    public void Add(double frameMilliseconds) => milliseconds.Add(frameMilliseconds);

    public double Mean => milliseconds.Count == 0 ? 0 : milliseconds.Average();

    public double Max => milliseconds.Count == 0 ? 0 : milliseconds.Max();

    /// <summary>The frame time that <paramref name="percent"/> per cent of frames do not exceed (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (milliseconds.Count == 0)
        {
            return 0;
        }
        var sorted = milliseconds.Order().ToArray();
        int rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
