using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Logging;

/// <summary>The engine's log: information, warning and error lines to the configured providers and sinks.</summary>
public static class Log
{
    private static ILogger logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private static ILoggerFactory? factory;
    private static readonly List<Action<LogLevel, string>> Sinks = [];
    private static readonly Lock SinkLock = new();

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

    /// <summary>Adds a callback that sees every line (tests use it to catch unexpected errors).</summary>
    [Scripting.ScriptHidden]
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (SinkLock)
        {
            Sinks.Add(sink);
        }
        return new SinkHandle(sink);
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
    [Scripting.ScriptHidden]
    public static void Shutdown()
    {
        factory?.Dispose();
        factory = null;
        logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    }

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
