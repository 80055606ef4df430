using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Logging;

/// <summary>The engine's log: information, warning and error lines to the configured providers and sinks.</summary>
public static class Log
{
    private static ILogger logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private static ILoggerFactory? factory;
    // Sinks belong to a flow of work (a test, the program's main loop) and the work it starts afterwards.
    private static readonly AsyncLocal<SinkNode?> Sinks = new();

    /// <summary>Writes through console and, when <paramref name="filePath"/> is given, a file provider.</summary>
    [Scripting.ScriptHidden]
    public static void Configure(bool console, string? filePath, LogLevel minimum = LogLevel.Information)
    {
        factory?.Dispose();
        factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            if (console)
            {
                builder.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; });
            }
            if (filePath is not null)
            {
                builder.AddProvider(new FileLoggerProvider(filePath));
            }
        });
        logger = factory.CreateLogger("KnightLane");
    }

    /// <summary>
    /// Adds a callback that sees every line written from this flow of work and from the threads, tasks and
    /// socket work it starts afterwards, until the handle is disposed (tests use it to catch unexpected errors;
    /// tests running side by side do not see each other's lines).
    /// </summary>
    [Scripting.ScriptHidden]
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var node = new SinkNode(sink, Sinks.Value);
        Sinks.Value = node;
        return node;
    }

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
        string text = Scripting.LuaBytes.ForDisplay(message);
        logger.Log(level, "{Message}", text);
        for (var node = Sinks.Value; node is not null; node = node.Next)
        {
            if (!node.Removed)
            {
                node.Sink(level, text);
            }
        }
    }

    /// <summary>Flushes and closes the providers.</summary>
    [Scripting.ScriptHidden]
    public static void Shutdown()
    {
        factory?.Dispose();
        factory = null;
        logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    }

    private sealed class SinkNode(Action<LogLevel, string> sink, SinkNode? next) : IDisposable
    {
        public Action<LogLevel, string> Sink { get; } = sink;

        public SinkNode? Next { get; } = next;

        public bool Removed { get; private set; }

        public void Dispose() => Removed = true;
    }
}
