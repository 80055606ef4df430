using KnightLane.Engine.Services;

namespace KnightLane.Engine.Net;

/// <summary>
/// Exponential back-off with jitter for retried requests: the wait before retry n is
/// min(<see cref="CapSeconds"/>, <see cref="FirstSeconds"/> × 2^(n−1)), scaled by a random factor
/// from 0.75 to 1 (so clients that failed together do not come back together), and the
/// attempts stop after <see cref="MaxAttempts"/>.
/// </summary>
public sealed class RetryBackoff
{
    /// <summary>The wait before the first retry, in seconds.</summary>
    public float FirstSeconds { get; init; } = 1;

    /// <summary>The longest wait between two attempts, in seconds.</summary>
    public float CapSeconds { get; init; } = 30;

    /// <summary>Attempts in all, the first included; after that many failures the caller gives up.</summary>
    public int MaxAttempts { get; init; } = 8;

    /// <summary>True once <paramref name="failures"/> attempts have failed and no retry follows.</summary>
    public bool GivesUp(int failures) => failures >= MaxAttempts;

    /// <summary>The wait in seconds before retry number <paramref name="retry"/> (1 for the first), with jitter drawn from <paramref name="random"/>.</summary>
    public float Delay(int retry, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return Scaled(retry, random.Range(0.75f, 1f));
    }

    /// <summary>
    /// As <see cref="Delay(int, RandomSource)"/> with the jitter from the process's own random numbers: the
    /// scene's seeded source gives every client the same waits, which is what jitter is there to avoid.
    /// </summary>
    public float Delay(int retry) => Scaled(retry, 0.75f + (0.25f * Random.Shared.NextSingle()));

    private float Scaled(int retry, float factor)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(retry, 1);
        double plain = Math.Min(CapSeconds, FirstSeconds * Math.Pow(2, Math.Min(retry - 1, 30)));
        return (float)(plain * factor);
    }
}
