using System.Diagnostics;
using System.Globalization;
using KnightLane.Engine.Scripting.Interop;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Stops scripts that run too long: one outermost native-to-Lua entry, and once the host marks
/// frames (<see cref="BeginFrame"/>), all the entries of one frame together. The bridge script
/// installs its Lua hook with <c>debug.sethook</c>; on the main thread the guard then keeps it
/// unarmed, so scripts run at full speed, and a watchdog timer arms it (a count hook of 1)
/// once an entry has overrun: the hook raises the error inside the VM, with no managed frame
/// between it and the protected call. Coroutines carry their own count hook (see the bridge
/// script), checked against the entry's clock. Once an entry has run out of time it stays out:
/// every later check raises again until the outermost call returns, so a script that catches
/// the error with pcall cannot carry on. The watchdog also samples how long the frame has spent
/// inside entries (no clock read per entry); once that reaches the limit the running entry is
/// stopped the same way and the frame is out: the host skips the entries left in it.
/// Time is the processor time of the thread that runs the scripts, where the system gives
/// threads a clock of their own: a runaway burns processor time, while a script whose thread
/// merely waits for a core on a loaded machine is not stopped for it. A native call that blocks
/// (waiting on a file, say) is not counted either; scripts themselves have no way to wait.
/// Elsewhere the guard counts wall time. Times are in <see cref="TimeSpan"/> ticks.
/// </summary>
internal sealed class RunawayGuard : IDisposable
{
    private static readonly bool CpuClocks = ThreadCpuClock.IsAvailable;

    /// <summary>The calling thread's processor clock id, read once per thread (0: not yet).</summary>
    [ThreadStatic]
    private static int ThreadClockId;

    private readonly Lock _gate = new();
    private readonly IntPtr _state;
    private readonly Timer _watchdog;
    private IntPtr _hook;
    private TimeSpan _limit = TimeSpan.FromSeconds(0.5);
    private long _entry;
    private volatile bool _running;
    private long _watchedEntry = -1;
    private long _watchedSince;
    private long _armedFor = -1;
    private int _scriptClock; // of the thread that ran the latest entry
    private long _entryStart;
    private long _entryWallStart;
    private bool _expired;
    private bool _disposed;

    // Frame budget, kept by the watchdog under the gate.
    private bool _framesMarked;
    private int _sampledClock;
    private long _lastSample;
    private TimeSpan _frameSpent;
    private volatile bool _frameOut;

    public RunawayGuard(IntPtr state)
    {
        _state = state;
        _watchdog = new Timer(_ => Watch(), null, Period, Period);
    }

    public TimeSpan Limit
    {
        get => _limit;
        set
        {
            _limit = value;
            _watchdog.Change(Period, Period);
        }
    }

    /// <summary>Kill time is at most the limit plus one period after an entry starts.</summary>
    private TimeSpan Period => TimeSpan.FromTicks(Math.Clamp(_limit.Ticks / 5, TimeSpan.TicksPerMillisecond * 10, TimeSpan.TicksPerMillisecond * 100));

    private string Message => _frameOut
        ? string.Create(CultureInfo.InvariantCulture, $"script time limit exceeded ({_limit.TotalSeconds:0.###} s of scripts in one frame)")
        : string.Create(CultureInfo.InvariantCulture, $"script time limit exceeded ({_limit.TotalSeconds:0.###} s)");

    /// <summary>True when the guard stopped the current (or the last) outermost entry.</summary>
    public bool EntryExpired => _expired;

    /// <summary>True once the frame's scripts have used up the limit: the entries left in the frame are skipped.</summary>
    public bool FrameOut => _frameOut;

    /// <summary>A new frame: its entries share a fresh budget of <see cref="Limit"/>. Called between entries only.</summary>
    public void BeginFrame()
    {
        lock (_gate)
        {
            _framesMarked = true;
            _frameSpent = TimeSpan.Zero;
            _frameOut = false;
            if (CpuClocks)
            {
                _sampledClock = _scriptClock = ThreadClockId != 0 ? ThreadClockId : LookUpThreadClock();
            }

            _lastSample = ThreadTime();
        }
    }

    /// <summary>Takes the hook the bridge script installed on the main thread and leaves it unarmed.</summary>
    public void TakeOverHook()
    {
        lock (_gate)
        {
            _hook = lua_gethook(_state);
            lua_sethook(_state, IntPtr.Zero, 0, 0);
        }
    }

    /// <summary>
    /// The calling thread's time on the guard's clock: its processor time where threads have clocks of their
    /// own, else the wall clock.
    /// </summary>
    public static long ThreadTime() => CpuClocks ? ThreadCpuClock.Current() : WallTime();

    public void BeginEntry()
    {
        // No clock read per entry (it would cost about as much as the call itself): the first hook
        // check inside the entry starts its clock, at most one instruction count after the entry began.
        // The watchdog reads the clock of the entry's thread, whose id each thread looks up once.
        if (CpuClocks)
        {
            var clock = ThreadClockId;
            _scriptClock = clock != 0 ? clock : LookUpThreadClock();
        }

        _entryStart = 0;
        _expired = false;
        Volatile.Write(ref _entry, _entry + 1);
        _running = true;
    }

    public void EndEntry()
    {
        _running = false;
        if (Volatile.Read(ref _armedFor) >= 0)
        {
            Disarm();
        }
    }

    /// <summary>Called by the Lua hook on the Lua thread: the error text when the entry's time is up, else null.</summary>
    public string? ExpiredMessage()
    {
        if (_expired)
        {
            return Message;
        }

        var armed = Volatile.Read(ref _armedFor);
        if (armed >= 0 && armed != _entry)
        {
            Disarm(); // armed for an entry that has already returned
        }

        if (_running && _entryStart == 0)
        {
            _entryWallStart = WallTime();
            _entryStart = ThreadTime();
        }

        if (armed == _entry || (_running && EntryOverLimit()))
        {
            _expired = true;
            return Message;
        }

        return null;
    }

    /// <summary>
    /// Takes <paramref name="elapsedTicks"/> (on the <see cref="ThreadTime"/> clock) off the running entry's and the frame's time: the
    /// one-off work of the bridge itself (compiling a member's accessor, binding a type on first use) is no
    /// script's doing, and on a loaded machine it could otherwise use up a first frame's budget.
    /// </summary>
    public void Excuse(long elapsedTicks)
    {
        if (_entryStart != 0)
        {
            _entryStart += elapsedTicks;
            _entryWallStart += elapsedTicks; // by the work's processor time, no more than its wall time: the wall clock stays ahead
        }

        lock (_gate)
        {
            _watchedSince += elapsedTicks;
            var excused = TimeSpan.FromTicks(elapsedTicks);
            _frameSpent = _frameSpent > excused ? _frameSpent - excused : TimeSpan.Zero;
        }
    }

    /// <summary>
    /// For a finaliser started at <paramref name="start"/> (a <see cref="ThreadTime"/>): the error text once it has
    /// run half the limit, so the entry it ran inside still has time to finish.
    /// </summary>
    public string? FinaliserExpired(long start) =>
        ThreadTime() - start > (_limit / 2).Ticks ? Message : null;

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }

        _watchdog.Dispose();
    }

    private void Watch()
    {
        lock (_gate)
        {
            if (!TrySampleScriptThread(out var now))
            {
                _watchedEntry = -1;
                return;
            }

            var sinceLastSample = TimeSpan.FromTicks(now - _lastSample);
            _lastSample = now;
            if (_disposed || !_running || _hook == IntPtr.Zero)
            {
                _watchedEntry = -1;
                return;
            }

            // Sampling: the time since the last look counts as script time when an entry runs now.
            var frameOver = false;
            if (_framesMarked)
            {
                _frameSpent += sinceLastSample;
                frameOver = _frameSpent >= _limit;
            }

            var entry = Volatile.Read(ref _entry);
            var entryOver = false;
            if (entry != _watchedEntry)
            {
                _watchedEntry = entry;
                _watchedSince = now;
            }
            else
            {
                entryOver = now - _watchedSince >= _limit.Ticks;
            }

            if (_armedFor < 0 && (entryOver || frameOver))
            {
                _frameOut |= frameOver;
                _armedFor = entry;
                lua_sethook(_state, _hook, HookMaskCount, 1);
            }
        }
    }

    /// <summary>The script thread's time, read from the watchdog; false when it has none to give (no entry yet, or its thread has ended).</summary>
    private bool TrySampleScriptThread(out long now)
    {
        if (!CpuClocks)
        {
            now = WallTime();
            return true;
        }

        var clock = Volatile.Read(ref _scriptClock);
        if (clock == 0 || !ThreadCpuClock.TryRead(clock, out now))
        {
            now = 0;
            return false;
        }

        if (clock != _sampledClock)
        {
            // Scripts run on another thread now: its clock starts afresh (samples before are another thread's).
            _sampledClock = clock;
            _lastSample = now;
            _watchedEntry = -1;
        }

        return true;
    }

    /// <summary>
    /// A thread's processor time never runs ahead of the wall clock, so the processor clock (a system call,
    /// some ten times dearer) is read only once the entry has been running for the limit by the wall clock.
    /// </summary>
    private bool EntryOverLimit() =>
        WallTime() - _entryWallStart > _limit.Ticks && ThreadTime() - _entryStart > _limit.Ticks;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int LookUpThreadClock() => ThreadClockId = ThreadCpuClock.CurrentId();

    private static long WallTime() => Stopwatch.GetElapsedTime(0, Stopwatch.GetTimestamp()).Ticks;

    private void Disarm()
    {
        lock (_gate)
        {
            if (_armedFor >= 0)
            {
                _armedFor = -1;
                lua_sethook(_state, IntPtr.Zero, 0, 0);
            }
        }
    }
}
