/*
 * Checks the wait before each retry, which is min(2^(retry - 1), 30) seconds less a random part of
 * up to a quarter, and the count at which retrying ends.
 */
using KnightLane.Engine.Net;
using KnightLane.Engine.Services;

namespace KnightLane.Engine.Tests.Net;

public class RetryBackoffTests
{
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(5, 16f)]
    [InlineData(6, 30f)]   // 32 is over the cap
    [InlineData(40, 30f)]  // no overflow far past it
    public void The_wait_doubles_from_one_second_to_the_cap_less_up_to_a_quarter(int retry, float full)
    {
        var backoff = new RetryBackoff();
        var random = new RandomSource(7);
        for (int i = 0; i < 200; i++)
        {
            // Retry 5 gives 2^4 = 16, so 12 to 16 seconds; retry 6 is capped at 30, so 22.5 to 30.
            Assert.InRange(backoff.Delay(retry, random), 0.75f * full, full);
            Assert.InRange(backoff.Delay(retry), 0.75f * full, full);
        }
    }

    [Fact]
    public void Attempts_stop_after_the_cap_and_a_retry_number_below_one_is_refused()
    {
        var backoff = new RetryBackoff { MaxAttempts = 3 };
        // With a cap of 3, the third attempt already gives up.
        Assert.Equal([false, false, true, true], new[] { 1, 2, 3, 4 }.Select(backoff.GivesUp));
        Assert.Throws<ArgumentOutOfRangeException>(() => backoff.Delay(0));
        var spread = Enumerable.Range(0, 50).Select(_ => backoff.Delay(3)).Distinct().Count();
        Assert.True(spread > 1, "the process's own jitter differs between draws");
    }
}
