/*
 * Debug logging and stopwatch helpers gated by one constant, isDebug. While it is false, no call
 * writes a line or touches the time marks. When it is true, the message methods pass a level to
 * Write, which formats the text for the engine's log. LogStart sets a mark in LastTicks that
 * LogTime measures from and then moves, while LogFrameTime keeps its own mark in LastTicks2.
 */
using System.Diagnostics;

#pragma warning disable CS0162 // the bodies are reachable once isDebug is switched on
using KnightLane.Engine.Logging;

/// <summary>
/// The game's debug logging entry points. Silent in this build (<see cref="isDebug"/> is false):
/// each returns at once; with it on, they write to the engine's log.
/// </summary>
public static class NoxDebug
{
    /// <summary>
    /// Being a const, its value is copied into assemblies compiled against it, so rebuild those
    /// after changing it. Callers still evaluate their arguments when it is false.
    /// </summary>
    public const bool isDebug = false;

    public static long LastTicks;
    public static long LastTicks2;

    public static void Log(object message, object? context = null)
    {
        if (isDebug)
        {
            Write(Microsoft.Extensions.Logging.LogLevel.Information, message, context);
        }
    }

    public static void LogError(object message, object? context = null)
    {
        if (isDebug)
        {
            Write(Microsoft.Extensions.Logging.LogLevel.Error, message, context);
        }
    }

    public static void LogWarning(object message, object? context = null)
    {
        if (isDebug)
        {
            Write(Microsoft.Extensions.Logging.LogLevel.Warning, message, context);
        }
    }

    public static void LogException(Exception exception, object? context = null)
    {
        if (isDebug)
        {
            Write(Microsoft.Extensions.Logging.LogLevel.Error, exception, context);
        }
    }

    public static void LogStackMsg(string message)
    {
        if (isDebug)
        {
            // Skipping one frame leaves this method out, so the trace begins at its caller.
            Write(Microsoft.Extensions.Logging.LogLevel.Information, message + Environment.NewLine + new StackTrace(1, true), null);
        }
    }

    public static void LogStart()
    {
        if (isDebug)
        {
            LastTicks = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Logs the time since <see cref="LogStart"/> when it exceeds <paramref name="limitMs"/>.</summary>
    public static void LogTime(string name, long limitMs)
    {
        if (isDebug)
        {
            LogTime(name, limitMs, ref LastTicks);
        }
    }

    public static void LogTime(string name, long limitMs, ref long lastTicks)
    {
        if (isDebug)
        {
            long now = Stopwatch.GetTimestamp();
            double ms = Stopwatch.GetElapsedTime(lastTicks, now).TotalMilliseconds;
            if (ms > limitMs)
            {
                Write(Microsoft.Extensions.Logging.LogLevel.Information, $"{name}: {ms:F1} ms", null);
            }
            // The mark moves even when nothing was logged, so successive calls time consecutive
            // stretches: with limit 5, steps of 4 and 4 ms stay silent instead of adding up to 8.
            lastTicks = now;
        }
    }

    public static void LogFrameTime(string name)
    {
        if (isDebug)
        {
            LogTime(name, 0, ref LastTicks2);
        }
    }

    private static void Write(Microsoft.Extensions.Logging.LogLevel level, object message, object? context) =>
        KnightLane.Engine.Logging.Log.Write(level, context is null ? $"{message}" : $"{message} ({context})");
}
