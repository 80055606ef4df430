using System.Diagnostics;

namespace XNetWork;

/// <summary>
/// The network subsystem's log lines. <see cref="Trace"/> lines sit on the per-chunk and per-message
/// paths and compile away unless NET_TRACE is defined.
/// </summary>
internal static class NetLog
{
    private static volatile Action<string> sink = static _ => { };

    /// <summary>Routes the lines to a log; the engine's log once it is running.</summary>
    public static void Use(Action<string> target) => sink = target;

    public static void Info(string line) => sink(line);

    [Conditional("NET_TRACE")]
    public static void Trace(string line) => sink(line);
}
