using System.Runtime.InteropServices;
using System.Security;

namespace KnightLane.Engine.Scripting.Interop;

/// <summary>
/// The processor time of single threads, from the C library's per-thread clocks (Linux). Times are in
/// <see cref="TimeSpan"/> ticks. A thread's clock id can be read by any thread of the process.
/// </summary>
[SuppressUnmanagedCodeSecurity]
internal static unsafe class ThreadCpuClock
{
    private const string Library = "libc";
    private const int CallingThread = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>True where the clocks can be read; false on other systems or when the entry points are missing.</summary>
    public static bool IsAvailable { get; } = Probe();

    /// <summary>The calling thread's clock id, for other threads to read. Only where <see cref="IsAvailable"/>.</summary>
    public static int CurrentId()
    {
        int clock;
        return pthread_getcpuclockid(pthread_self(), &clock) == 0
            ? clock
            : throw new InvalidOperationException("The thread's processor clock is not available.");
    }

    /// <summary>The calling thread's processor time. Only where <see cref="IsAvailable"/>.</summary>
    public static long Current() =>
        TryRead(CallingThread, out var ticks) ? ticks : throw new InvalidOperationException("The thread's processor clock cannot be read.");

    /// <summary>The processor time of the thread that <paramref name="clock"/> belongs to; false once that thread has ended.</summary>
    public static bool TryRead(int clock, out long ticks)
    {
        Timespec time;
        if (clock_gettime(clock, &time) != 0)
        {
            ticks = 0;
            return false;
        }

        ticks = (time.Seconds * TimeSpan.TicksPerSecond) + (time.Nanoseconds / TimeSpan.NanosecondsPerTick);
        return true;
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return TryRead(CurrentId(), out _) && TryRead(CallingThread, out _);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            // An older C library or an unusual system: the script time guard keeps the wall clock.
            Logging.Log.Debug($"thread processor clocks unavailable, script time is wall time: {e.Message}");
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport(Library), SuppressGCTransition]
    private static extern nuint pthread_self();

    [DllImport(Library), SuppressGCTransition]
    private static extern int pthread_getcpuclockid(nuint thread, int* clock);

    // A short system call that never blocks nor calls back.
    [DllImport(Library), SuppressGCTransition]
    private static extern int clock_gettime(int clock, Timespec* time);
}
