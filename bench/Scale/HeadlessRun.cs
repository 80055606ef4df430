using System.Diagnostics;
using KnightLane.Engine;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace KnightLane.Scale;

/// <summary>
/// One headless run of a content folder's scene the way the program runs it (the game's bootstrap, the
/// fixed-step backend, the frame runner): warm-up frames first, then measured frames.
/// </summary>
public sealed class HeadlessRun(string contentFolder, string dataFolder, string scene)
{
    /// <summary>Called at the end of the warm-up and at the end of the run (the soak samples memory there).</summary>
    public Action<Scene, string>? Checkpoint { get; init; }

    /// <summary>
    /// The least wall time the warm-up lasts, whatever its frame count: the runtime compiles hot code again,
    /// optimised, a little after it first runs, and frames measured before that are not the steady ones.
    /// </summary>
    public TimeSpan MinimumWarmup { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Called after each measured frame with its number from 1.</summary>
    public Action<Scene, int>? AfterMeasuredFrame { get; init; }

    public RunResult Run(int warmupFrames, int frames)
    {
        // As the program logs by default: information and up to the file, no console.
        Log.Configure(console: false, filePath: Path.Combine(dataFolder, "logs", "knightlane.log"));
        int errors = 0, warnings = 0;
        using var count = Log.AddSink((level, _) =>
        {
            if (level >= LogLevel.Error)
            {
                Interlocked.Increment(ref errors);
            }
            else if (level == LogLevel.Warning)
            {
                Interlocked.Increment(ref warnings);
            }
        }, LogLevel.Warning);
        var start = Stopwatch.StartNew();
        Scene game = GameBootstrap.CreateScene(contentFolder, dataFolder);
        try
        {
            using var backend = new HeadlessBackend(1f / game.Time.TargetFrameRate);
            game.Services.Backend = backend;
            game.ScreenSize = new System.Numerics.Vector2(1280, 720);
            GameBootstrap.LoadScene(game, scene);
            var runner = new FrameRunner(game, backend);
            runner.Run(1);
            double firstFrame = start.Elapsed.TotalMilliseconds;
            GameBootstrap.SettleAfterLoading();
            runner.Run(Math.Max(0, warmupFrames - 1));
            for (var warm = Stopwatch.StartNew(); warm.Elapsed < MinimumWarmup;)
            {
                runner.Run(30);
            }
            // The runner's own record is made before memory is first taken, so that it is not counted as growth.
            var stats = new FrameStats(frames);
            Checkpoint?.Invoke(game, "after warm-up");

            int[] collections0 = Collections();
            long allocated0 = GC.GetTotalAllocatedBytes(precise: true);
            long last = Stopwatch.GetTimestamp();
            int warningsBefore = warnings;
            runner.AfterFrame = n =>
            {
                long now = Stopwatch.GetTimestamp();
                stats.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                AfterMeasuredFrame?.Invoke(game, n);
                last = Stopwatch.GetTimestamp();
                return true;
            };
            int ran = runner.Run(frames);
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated0;
            int[] collections = Collections();
            for (int g = 0; g < collections.Length; g++)
            {
                collections[g] -= collections0[g];
            }
            runner.AfterFrame = null;
            Checkpoint?.Invoke(game, "at the end");
            int units = GameManager.entityList.Count;
            return new RunResult(units, ran, stats, allocated / (double)Math.Max(1, ran), collections, errors, warnings - warningsBefore, firstFrame);
        }
        finally
        {
            GameBootstrap.Release(game);
            Log.Shutdown();
        }
    }

    private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
}

/// <summary>What a run measured: units registered, frames, their times, managed bytes per frame, collections by generation, errors and warnings logged.</summary>
public sealed record RunResult(int Units, int Frames, FrameStats Times, double BytesPerFrame, int[] Collections, int Errors, int Warnings, double FirstFrameMilliseconds);
