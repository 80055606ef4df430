using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;

namespace KnightLane.Engine.Logging;

/// <summary>
/// The log file: Serilog's file sink behind its asynchronous wrapper, so a frame never waits on the disk
/// (under a flood, lines are dropped rather than waited for). It rolls over at a size limit to
/// "name_001.log", "name_002.log" and so on, keeping the newest <see cref="RetainedFiles"/> files.
/// </summary>
public static class LogFile
{
    /// <summary>The size at which the file rolls over to a new one.</summary>
    public const long SizeLimitBytes = 10L * 1024 * 1024;

    /// <summary>Files kept, the current one included.</summary>
    public const int RetainedFiles = 5;

    private const string Template = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} {Level,-11} {Message:l}{NewLine}";

    /// <summary>
    /// A logger writing to <paramref name="path"/>; dispose it to flush and close the file. When
    /// <paramref name="rolloverHeader"/> is given, every file the log rolls over to starts with it as an
    /// information line (the run's start line, which the oldest file takes with it when it goes).
    /// </summary>
    public static Serilog.Core.Logger Create(string path, LogLevel minimum, long sizeLimitBytes = SizeLimitBytes, string? rolloverHeader = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new LoggerConfiguration()
            .MinimumLevel.Is(SerilogLevel(minimum)) // its provider lets every level through, so the least level is set here
            .WriteTo.Async(a => a.File(path, outputTemplate: Template, formatProvider: System.Globalization.CultureInfo.InvariantCulture,
                fileSizeLimitBytes: sizeLimitBytes, rollOnFileSizeLimit: true, retainedFileCountLimit: RetainedFiles,
                flushToDiskInterval: TimeSpan.FromSeconds(1), hooks: rolloverHeader is null ? null : new HeaderOnRollover(rolloverHeader)), bufferSize: 10_000, blockWhenFull: false)
            .CreateLogger();
    }

    /// <summary>Writes the header at the start of each file opened after the first, the files the log rolls over to.</summary>
    private sealed class HeaderOnRollover(string header) : Serilog.Sinks.File.FileLifecycleHooks
    {
        private int opened;

        public override Stream OnFileOpened(string path, Stream underlyingStream, System.Text.Encoding encoding)
        {
            if (Interlocked.Increment(ref opened) > 1)
            {
                string line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {"Information",-11} {header}{Environment.NewLine}");
                byte[] bytes = encoding.GetBytes(line);
                underlyingStream.Write(bytes);
            }

            return underlyingStream;
        }
    }

    private static LogEventLevel SerilogLevel(LogLevel level) => level switch
    {
        LogLevel.Trace => LogEventLevel.Verbose,
        LogLevel.Debug => LogEventLevel.Debug,
        LogLevel.Information => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        LogLevel.Error => LogEventLevel.Error,
        _ => LogEventLevel.Fatal,
    };
}
