using KnightLane.Engine.Logging;

/// <summary>Where the world model writes its log lines; the engine's log unless a test listens.</summary>
internal static class WorldLog
{
    /// <summary>Receives information lines; tests replace it to observe them.</summary>
    internal static Action<string> InfoSink { get; set; } = Log.Info;

    /// <summary>Receives errors caught at the edge of a per-frame pass.</summary>
    internal static Action<Exception> ExceptionSink { get; set; } = e => Log.Exception(e);

    internal static void Info(string message) => InfoSink(message);

    internal static void Exception(Exception e) => ExceptionSink(e);
}
