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

    // Lines written while the log is being set up on another thread, for Configure to write after its start line.
    private static readonly Lock HeldGate = new();
    private static volatile List<(LogLevel Level, string Text)>? held;
    private static LogLevel heldMinimum;

    // Sinks belong to a flow of work (a test, the program's main loop) and the work it starts afterwards.
    private static readonly AsyncLocal<SinkNode?> Sinks = new();

    /// <summary>
    /// Writes through the console and, when <paramref name="filePath"/> is given, the rolling <see cref="LogFile"/>;
    /// <paramref name="startLine"/> is logged first and heads every file the log rolls over to.
    /// </summary>
    [Scripting.ScriptHidden]
    public static void Configure(bool console, string? filePath, LogLevel minimum = LogLevel.Information, long fileSizeLimitBytes = LogFile.SizeLimitBytes, string? startLine = null)
    {
        factory?.Dispose();
        factory = null;
        var made = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            if (console)
            {
                builder.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; });
                builder.AddConsole(o => o.QueueFullMode = Microsoft.Extensions.Logging.Console.ConsoleLoggerQueueFullMode.DropWrite);
            }
            if (filePath is not null)
            {
                builder.AddSerilog(LogFile.Create(filePath, minimum, fileSizeLimitBytes, startLine), dispose: true);
            }
        });
        lock (HeldGate)
        {
            factory = made;
            collapser = new RepeatCollapser();
            logger = made.CreateLogger("KnightLane");
            var lines = held;
            held = null;
            if (startLine is not null)
            {
                Info(startLine);
            }

            foreach (var (level, text) in lines ?? [])
            {
                Emit(level, text);
            }
        }
    }

    /// <summary>
    /// Keeps the lines written from now on until <see cref="Configure"/> is done, which writes those from
    /// <paramref name="minimum"/> up after its start line: the program sets the log up on another thread while
    /// its window opens. Sinks still see every line as it comes.
    /// </summary>
    [Scripting.ScriptHidden]
    public static void HoldUntilConfigured(LogLevel minimum)
    {
        lock (HeldGate)
        {
            heldMinimum = minimum;
            held ??= [];
        }
    }

    /// <summary>
    /// Adds a callback that sees every line written from this flow of work and from the threads, tasks and
    /// socket work it starts afterwards, until the handle is disposed (tests use it to catch unexpected errors;
    /// tests running side by side do not see each other's lines).
    /// </summary>
    [Scripting.ScriptHidden]
    public static IDisposable AddSink(Action<LogLevel, string> sink) => AddSink(sink, LogLevel.Trace);

    /// <summary>The same, for the lines from <paramref name="minimum"/> up (a sink that counts errors lets debug lines go unmade).</summary>
    [Scripting.ScriptHidden]
    public static IDisposable AddSink(Action<LogLevel, string> sink, LogLevel minimum)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var node = new SinkNode(sink, minimum, Sinks.Value);
        Sinks.Value = node;
        return node;
    }

    /// <summary>Chatter worth having only when looking into a fault (per-move or per-message lines).</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Whether a debug line would go anywhere (a provider or a sink), so that callers can skip making one.</summary>
    public static bool DebugEnabled
    {
        get
        {
            if (logger.IsEnabled(LogLevel.Debug))
            {
                return true;
            }
            for (var node = Sinks.Value; node is not null; node = node.Next)
            {
                if (!node.Removed && node.Minimum <= LogLevel.Debug)
                {
                    return true;
                }
            }
            return false;
        }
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
        string text = EntryCut.Apply(Scripting.LuaBytes.ForDisplay(message));
        if (held is null || !Hold(level, text))
        {
            Emit(level, text);
        }
        for (var node = Sinks.Value; node is not null; node = node.Next)
        {
            if (!node.Removed && level >= node.Minimum)
            {
                node.Sink(level, text);
            }
        }
    }

    /// <summary>Flushes and closes the providers.</summary>
    [Scripting.ScriptHidden]
    public static void Shutdown()
    {
        held = null; // a set-up that never came: the held lines have nowhere to go
        collapser.Flush(WriteToProviders);
        factory?.Dispose();
        factory = null;
        logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    }

    private static void WriteToProviders(LogLevel level, string text) => logger.Log(level, "{Message}", text);

    /// <summary>Writes the line to the log file and console (through the repeat collapser) when its level is on.</summary>
    private static void Emit(LogLevel level, string text)
    {
        if (logger.IsEnabled(level))
        {
            collapser.Add(level, text, WriteToProviders);
        }
    }

    /// <summary>Keeps the line while the log is being set up; false once it is (the line is then written at once).</summary>
    private static bool Hold(LogLevel level, string text)
    {
        lock (HeldGate)
        {
            if (held is not { } lines)
            {
                return false;
            }

            if (level >= heldMinimum)
            {
                lines.Add((level, text));
            }

            return true;
        }
    }

    private sealed class SinkNode(Action<LogLevel, string> sink, LogLevel minimum, SinkNode? next) : IDisposable
    {
        public Action<LogLevel, string> Sink { get; } = sink;

        public LogLevel Minimum { get; } = minimum;

        public SinkNode? Next { get; } = next;

        public bool Removed { get; private set; }

        public void Dispose() => Removed = true;
    }
}
