/*
 * Drives TcpManager.Ping with its Echo delegate replaced, so each test decides how the echo ends
 * and no network answer is needed. Ping starts the check, scene frames carry it on, and IsPing
 * turning false marks its end. Outcomes then picks the result lines out of the captured log. Tests
 * run a few frames past the end before counting, so that a second report would be caught.
 */
using System.Net;
using System.Net.NetworkInformation;
using KnightLane.Game.Tests.Net.Support;

namespace KnightLane.Game.Tests.Net.Components;

/// <summary>
/// The reachability check: whatever happens, it ends with one outcome line and <see cref="TcpManager.IsPing"/> false,
/// and it polls the echo on real time, not on game time.
/// </summary>
public sealed class PingTests
{
    /// <summary>
    /// A failure line continues with its reason, so it is matched as a prefix, while the success
    /// line is matched whole.
    /// </summary>
    private const string Failed = "ping 连接失败 : ";
    private const string Succeeded = "ping 连接成功";

    private static IEnumerable<string> Outcomes(NetScene s) =>
        s.Lines.Select(l => l.Text).Where(t => t.StartsWith(Failed, StringComparison.Ordinal) || t == Succeeded);

    /// <summary>
    /// The two URLs have a scheme, port or path but nothing where the host belongs, so they count
    /// as empty. The 300 letters exceed the 255 octets a DNS name may have.
    /// </summary>
    public static TheoryData<string?, string> BadHosts => new()
    {
        { null, "no host" },
        { "", "no host" },
        { "http://", "no host" },
        { "http://:8080/x", "no host" },
        { new string('a', 300), "does not resolve" }, // refused before any query leaves the machine
    };

    [Theory]
    [MemberData(nameof(BadHosts))]
    public void A_bad_host_ends_the_check_with_one_failure(string? host, string why)
    {
        using var s = new NetScene();
        TcpManager tcp = s.Add<TcpManager>("tcp");
        int echoes = 0;
        tcp.Echo = (_, _) =>
        {
            echoes++;
            return Task.FromResult(IPStatus.Success);
        };

        tcp.Ping(host!);
        Assert.True(s.FramesUntil(() => !tcp.IsPing));
        s.Frames(3);

        Assert.Contains(why, Assert.Single(Outcomes(s)), StringComparison.Ordinal);
        // The check ended before it came to the echo.
        Assert.Equal(0, echoes);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// The third case returns a task that has failed, the fourth throws before there is a task.
    /// Both must end as a failure line with the exception's message.
    /// </summary>
    public static TheoryData<string, Func<Task<IPStatus>>, string> Echoes => new()
    {
        { "an answer", () => Task.FromResult(IPStatus.Success), Succeeded },
        { "a time-out of the echo", () => Task.FromResult(IPStatus.TimedOut), Failed + "TimedOut" },
        { "an echo that fails", () => Task.FromException<IPStatus>(new PingException("no permission")), Failed + "no permission" },
        { "an echo that cannot start", () => throw new InvalidOperationException("busy"), Failed + "busy" },
    };

    [Theory]
    [MemberData(nameof(Echoes))]
    public void Each_echo_outcome_is_reported_once(string what, Func<Task<IPStatus>> echo, string expected)
    {
        using var s = new NetScene();
        TcpManager tcp = s.Add<TcpManager>("tcp");
        IPAddress? pinged = null;
        tcp.Echo = (address, _) =>
        {
            pinged = address;
            return echo();
        };

        // Scheme, port and path have to be stripped, leaving the loopback address that the echo
        // receives.
        tcp.Ping("http://127.0.0.1:5002/cdn1/x");
        Assert.True(s.FramesUntil(() => !tcp.IsPing), what);
        s.Frames(3);

        Assert.Equal(IPAddress.Loopback, pinged);
        Assert.Equal(expected, Assert.Single(Outcomes(s)));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void An_unanswered_echo_is_given_up_after_22_waits_of_real_time_even_while_the_game_is_paused()
    {
        using var s = new NetScene();
        var clock = new ManualTimeProvider();
        TcpManager tcp = s.Add<TcpManager>("tcp");
        // The check's waits follow this clock, which moves only on Advance, so the 2.2 s pass
        // without real waiting.
        tcp.Connection.Time = clock;
        var never = new TaskCompletionSource<IPStatus>();
        tcp.Echo = (_, _) => never.Task;
        s.Scene.Time.TimeScale = 0; // paused: game time stands still

        tcp.Ping("127.0.0.1");
        // Runs 21 waits of 100 ms, 2.1 s in all, with the check still open after each. The step
        // after the loop is the 22nd and ends it at 2.2 s.
        for (int wait = 1; wait < 22; wait++)
        {
            clock.Advance(TimeSpan.FromMilliseconds(100));
            s.Frames(2);
            Assert.True(tcp.IsPing, $"given up after {wait} waits");
        }

        clock.Advance(TimeSpan.FromMilliseconds(100));
        s.Frames(2);
        Assert.False(tcp.IsPing);
        Assert.Equal(Failed + "no answer within 2.2 s", Assert.Single(Outcomes(s)));
    }

    [Fact]
    public void Two_checks_at_once_each_report_and_the_flag_clears_when_they_end()
    {
        using var s = new NetScene();
        TcpManager tcp = s.Add<TcpManager>("tcp");
        var first = new TaskCompletionSource<IPStatus>();
        // The first check takes the pending task and the second the finished one, so the second
        // reports first, as the expected order at the end shows.
        var queue = new Queue<Task<IPStatus>>([first.Task, Task.FromResult(IPStatus.Success)]);
        tcp.Echo = (_, _) => queue.Dequeue();

        tcp.Ping("127.0.0.1");
        tcp.Ping("127.0.0.1");
        s.Frames(3);
        first.SetResult(IPStatus.DestinationHostUnreachable);
        // Waits for both lines rather than for the flag, so the flag is read only when both checks
        // have reported.
        Assert.True(s.FramesUntil(() => Outcomes(s).Count() == 2));
        Assert.False(tcp.IsPing);

        Assert.Equal([Succeeded, Failed + "DestinationHostUnreachable"], Outcomes(s));
    }
}
