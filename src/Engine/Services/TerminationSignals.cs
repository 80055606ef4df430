using System.Runtime.InteropServices;
using KnightLane.Engine.Logging;

namespace KnightLane.Engine.Services;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (the terminal went away) into a clean stop: the stop action runs (the frame loop ends, the caller
/// flushes the log) and <see cref="ExitCode"/> says which signal it was (128 + its number). When the
/// process has not ended <see cref="Grace"/> after the signal (stuck in native code), it exits anyway with
/// a last log line saying so. Made first thing, so no other handler (a web host's) takes the signal.
/// </summary>
public sealed class TerminationSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Lock _gate = new();
    private Action? _stop;
    private Timer? _deadline;
    private int _signal;

    public TerminationSignals(TimeSpan grace)
    {
        Grace = grace;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>How long a stop may take before the process exits regardless.</summary>
    public TimeSpan Grace { get; }

    /// <summary>Which signal arrived ("SIGTERM", "SIGINT", "SIGHUP"), or null.</summary>
    public string? Received { get; private set; }

    /// <summary>The exit status after a signal: 143 for SIGTERM, 130 for SIGINT, 129 for SIGHUP; 0 when none came.</summary>
    public int ExitCode => _signal == 0 ? 0 : 128 + _signal;

    /// <summary>What a signal does from now on; runs at once when one has already come.</summary>
    public void OnStop(Action stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        lock (_gate)
        {
            _stop = stop;
        }

        if (Received is not null)
        {
            stop();
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _deadline?.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // the loop ends by itself; the runtime must not end the process first
        var (name, number) = context.Signal switch
        {
            PosixSignal.SIGTERM => ("SIGTERM", 15),
            PosixSignal.SIGHUP => ("SIGHUP", 1),
            _ => ("SIGINT", 2),
        };
        if (Interlocked.CompareExchange(ref _signal, number, 0) != 0)
        {
            return;
        }
        Received = name;
        Log.Info($"{name} received: stopping");
        _deadline = new Timer(_ => Abandon(), null, Grace, Timeout.InfiniteTimeSpan);
        Action? stop;
        lock (_gate)
        {
            stop = _stop;
        }

        stop?.Invoke();
    }

    private void Abandon()
    {
        Log.Error($"still running {Grace.TotalSeconds:0} s after {Received}: the frame loop is stuck; exiting now");
        Log.Shutdown();
        Environment.Exit(ExitCode);
    }
}
