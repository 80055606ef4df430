using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KnightLane.Tests.Shared;

/// <summary>
/// Times work on the clock the script time guard counts: the calling thread's processor time on Linux, the wall
/// clock elsewhere. A bound on how soon the guard stops a script then holds however loaded the machine is.
/// </summary>
public sealed class ThreadClock
{
    private const int ThreadCpuTimeClock = 3; // CLOCK_THREAD_CPUTIME_ID
    private readonly long _start = Now();

    public static ThreadClock StartNew() => new();

    /// <summary>The calling thread's time since this clock started; read it on the thread that started it.</summary>
    public TimeSpan Elapsed => TimeSpan.FromTicks(Now() - _start);

    private static long Now()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(ThreadCpuTimeClock, out var t) == 0)
        {
            return (t.Seconds * TimeSpan.TicksPerSecond) + (t.Nanoseconds / 100);
        }
        return Stopwatch.GetElapsedTime(0).Ticks;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

#pragma warning disable SYSLIB1054 // a plain import: the test projects do not allow the unsafe code the generated one needs
    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
#pragma warning restore SYSLIB1054
}
