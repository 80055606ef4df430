using Microsoft.Extensions.Logging;
using Serilog;
using ILogger = Microsoft.Extensions.Logging.ILogger;

namespace KnightLane.Engine.Logging;

/// <summary>
/// The engine's log: debug, information, warning and error lines to the configured providers and sinks.
/// Entries over 8 KB are cut and a line repeated at once (an error every frame) is collapsed before it
/// reaches the providers; the sinks see every line as it came.
/// </summary>
public static class Log
{
    private static ILogger logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private static ILoggerFactory? factory;
    private static RepeatCollapser collapser = new();
    private static readonly List<Action<LogLevel, string>> Sinks = [];
    private static readonly Lock SinkLock = new();

    /// <summary>
    /// Writes through the console and, when <paramref name="filePath"/> is given, the rolling <see cref="LogFile"/>.
    /// </summary>
    public static void Configure(bool console, string? filePath, LogLevel minimum = LogLevel.Information, long fileSizeLimitBytes = LogFile.SizeLimitBytes)
    {
        factory?.Dispose();
        collapser = new RepeatCollapser();
        factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            if (console)
            {
                builder.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; });
                builder.AddConsole(o => o.QueueFullMode = Microsoft.Extensions.Logging.Console.ConsoleLoggerQueueFullMode.DropWrite);
            }
            if (filePath is not null)
            {
                builder.AddSerilog(LogFile.Create(filePath, minimum, fileSizeLimitBytes), dispose: true);
            }
        });
        logger = factory.CreateLogger("KnightLane");
    }

    /// <summary>Adds a callback that sees every line (tests use it to catch unexpected errors).</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (SinkLock)
        {
            Sinks.Add(sink);
        }
        return new SinkHandle(sink);
    }

    /// <summary>Chatter worth having only when looking into a fault (per-move or per-message lines).</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception at error level; a script error carries its Lua traceback along.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        string text = exception.ToString();
        if (exception is Scripting.LuaScriptException { LuaTraceback: { Length: > 0 } traceback } && !text.Contains(traceback, StringComparison.Ordinal))
        {
            text += Environment.NewLine + traceback;
        }
        Write(LogLevel.Error, context is null ? text : context + ": " + text);
    }

    public static void Write(LogLevel level, string message)
    {
        string text = EntryCut.Apply(Scripting.LuaBytes.ForDisplay(message));
        if (logger.IsEnabled(level))
        {
            collapser.Add(level, text, WriteToProviders);
        }
        Action<LogLevel, string>[] sinks;
        lock (SinkLock)
        {
            if (Sinks.Count == 0)
            {
                return;
            }
            sinks = [.. Sinks];
        }
        foreach (var sink in sinks)
        {
            sink(level, text);
        }
    }

    /// <summary>Flushes and closes the providers.</summary>
    public static void Shutdown()
    {
        collapser.Flush(WriteToProviders);
        factory?.Dispose();
        factory = null;
        logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    }

    private static void WriteToProviders(LogLevel level, string text) => logger.Log(level, "{Message}", text);

    private sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (SinkLock)
            {
                Sinks.Remove(sink);
            }
        }
    }
}
