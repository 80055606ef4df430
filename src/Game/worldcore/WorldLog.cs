using KnightLane.Engine;
using KnightLane.Engine.Logging;

/// <summary>Where the world model writes its log lines: the engine's log unless a test listens on its scene.</summary>
internal static class WorldLog
{
    /// <summary>Receives the current scene's information lines; tests replace it to observe them.</summary>
    internal static Action<string> InfoSink
    {
        get => Scene.Current?.Services.Find<Sinks>()?.Info ?? Log.Info;
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().GetOrAdd<Sinks>().Info = value;
    }

    /// <summary>Receives the current scene's errors caught at the edge of a per-frame pass.</summary>
    internal static Action<Exception> ExceptionSink
    {
        get => Scene.Current?.Services.Find<Sinks>()?.Exception ?? LogException;
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().GetOrAdd<Sinks>().Exception = value;
    }

    internal static void Info(string message) => InfoSink(message);

    internal static void Exception(Exception e) => ExceptionSink(e);

    private static void LogException(Exception e) => Log.Exception(e);

    private sealed class Sinks
    {
        public Action<string> Info { get; set; } = Log.Info;

        public Action<Exception> Exception { get; set; } = LogException;
    }
}
