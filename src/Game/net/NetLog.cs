using System.Diagnostics;
using KnightLane.Engine.Logging;

namespace XNetWork;

/// <summary>
/// The network subsystem's log lines, in the engine's log. <see cref="Trace"/> lines sit on the
/// per-chunk and per-message paths and compile away unless NET_TRACE is defined.
/// </summary>
internal static class NetLog
{
    public static void Info(string line) => Log.Info(line);

    [Conditional("NET_TRACE")]
    public static void Trace(string line) => Log.Info(line);
}
