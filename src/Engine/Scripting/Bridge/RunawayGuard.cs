using System.Diagnostics;
using System.Globalization;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Stops a script that runs too long in one outermost native-to-Lua entry. The bridge script
/// installs its Lua hook with <c>debug.sethook</c>; on the main thread the guard then keeps it
/// unarmed, so scripts run at full speed, and a watchdog timer arms it (a count hook of 1)
/// once an entry has overrun: the hook raises the error inside the VM, with no managed frame
/// between it and the protected call. Coroutines carry their own count hook (see the bridge
/// script), checked against the entry's clock. Once an entry has run out of time it stays out:
/// every later check raises again until the outermost call returns, so a script that catches
/// the error with pcall cannot carry on.
/// </summary>
internal sealed class RunawayGuard : IDisposable
{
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
    private long _entryStart;
    private bool _expired;
    private bool _disposed;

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

    private string Message => string.Create(CultureInfo.InvariantCulture, $"script time limit exceeded ({_limit.TotalSeconds:0.###} s)");

    /// <summary>Takes the hook the bridge script installed on the main thread and leaves it unarmed.</summary>
    public void TakeOverHook()
    {
        lock (_gate)
        {
            _hook = lua_gethook(_state);
            lua_sethook(_state, IntPtr.Zero, 0, 0);
        }
    }

    public void BeginEntry()
    {
        // No clock read per entry (it would cost about as much as the call itself): the first hook
        // check inside the entry starts its clock, at most one instruction count after the entry began.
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
            _entryStart = Stopwatch.GetTimestamp();
        }

        if (armed == _entry || (_running && Stopwatch.GetElapsedTime(_entryStart) > _limit))
        {
            _expired = true;
            return Message;
        }

        return null;
    }

    /// <summary>
    /// For a finaliser started at <paramref name="start"/> (a timestamp): the error text once it has
    /// run half the limit, so the entry it ran inside still has time to finish.
    /// </summary>
    public string? FinaliserExpired(long start) =>
        Stopwatch.GetElapsedTime(start) > _limit / 2 ? Message : null;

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
            if (_disposed || !_running || _hook == IntPtr.Zero)
            {
                _watchedEntry = -1;
                return;
            }

            var entry = Volatile.Read(ref _entry);
            var now = Stopwatch.GetTimestamp();
            if (entry != _watchedEntry)
            {
                _watchedEntry = entry;
                _watchedSince = now;
                return;
            }

            if (_armedFor < 0 && Stopwatch.GetElapsedTime(_watchedSince, now) >= _limit)
            {
                _armedFor = entry;
                lua_sethook(_state, _hook, HookMaskCount, 1);
            }
        }
    }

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
