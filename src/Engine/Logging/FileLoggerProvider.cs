using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Logging;

/// <summary>
/// Appends log lines to one file. Logging only queues the line with its time; a background writer puts the
/// lines in the file in the order they were queued, so that no frame waits for the disk. Disposing writes
/// what is queued and closes the file.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly StreamWriter writer;
    private readonly ConcurrentQueue<(DateTime At, LogLevel Level, string Text)> pending = new();
    private readonly SemaphoreSlim queued = new(0);
    private readonly Thread background;
    private volatile bool closing;

    public FileLoggerProvider(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        background = new Thread(WriteQueued) { IsBackground = true, Name = "log file writer" };
        background.Start();
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this);

    public void Dispose()
    {
        if (closing)
        {
            return;
        }
        closing = true;
        queued.Release();
        background.Join();
        writer.Dispose();
    }

    private void Enqueue(LogLevel level, string text)
    {
        if (closing)
        {
            return;
        }
        pending.Enqueue((DateTime.Now, level, text));
        queued.Release();
    }

    // Writes lines while there are any and flushes once the queue runs dry, so a burst costs one flush.
    private void WriteQueued()
    {
        while (true)
        {
            queued.Wait();
            try
            {
                while (pending.TryDequeue(out var line))
                {
                    WriteLine(line.At, line.Level, line.Text);
                }
                writer.Flush();
            }
            catch (IOException e)
            {
                // The log cannot log its own failure; the console is all that is left.
                Console.Error.WriteLine("the log file could not be written: " + e.Message);
            }
            if (closing && pending.IsEmpty)
            {
                return;
            }
        }
    }

    // "yyyy-MM-dd HH:mm:ss.fff LEVEL       text", written in pieces so that a line allocates nothing here.
    private void WriteLine(DateTime at, LogLevel level, string text)
    {
        Span<char> stamp = stackalloc char[24];
        at.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        writer.Write(stamp[..length]);
        writer.Write(' ');
        writer.Write(LevelColumn(level));
        writer.Write(' ');
        writer.WriteLine(text);
    }

    private static string LevelColumn(LogLevel level) => level switch
    {
        LogLevel.Trace => "Trace      ",
        LogLevel.Debug => "Debug      ",
        LogLevel.Information => "Information",
        LogLevel.Warning => "Warning    ",
        LogLevel.Error => "Error      ",
        LogLevel.Critical => "Critical   ",
        _ => "None       ",
    };

    private sealed class FileLogger(FileLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            owner.Enqueue(logLevel, exception is null ? formatter(state, exception) : formatter(state, exception) + Environment.NewLine + exception);
        }
    }
}
