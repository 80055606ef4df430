using System.Diagnostics;
using System.Globalization;
using KnightLane.Engine;
using KnightLane.Scale;

// dotnet run -c Release --project bench/Scale -- [scale] [--units 100,500,1000,2000] [--warmup F] [--warmup-seconds S] [--frames F] [--repeat R] [--scene NAME]
// dotnet run -c Release --project bench/Scale -- soak [--units N] [--warmup F] [--frames F] [--scene NAME] [--samples K]
// dotnet run -c Release --project bench/Scale -- reset [--mb 256]
// --alloc-types lists the types the run allocates most; --keep leaves the scaled content and the logs in the temporary folder it names.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
string mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "scale";
string Option(string name, string fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}
string content = Path.Combine(AppContext.BaseDirectory, "Content");
string scene = Option("--scene", "demo");
string work = Path.Combine(Path.GetTempPath(), $"knightlane-scale-{Environment.ProcessId}");
if (args.Contains("--keep"))
{
    Console.WriteLine($"content and logs in {work}");
}
try
{
    switch (mode)
    {
        case "scale":
            return Scale(Option("--units", "100,500,1000,2000").Split(',').Select(int.Parse).ToArray(), int.Parse(Option("--warmup", "300")), int.Parse(Option("--frames", "3000")), int.Parse(Option("--repeat", "3")));
        case "soak":
            // The warm-up lets a battle play out and caches fill before memory is first taken.
            return Soak(int.Parse(Option("--units", "0")), int.Parse(Option("--warmup", "3000")), int.Parse(Option("--frames", "20000")));
        case "reset":
            return ResetMemory.Run(work, int.Parse(Option("--mb", "256")));
        default:
            Console.Error.WriteLine($"unknown mode '{mode}': scale, soak or reset");
            return 2;
    }
}
finally
{
    if (Directory.Exists(work) && !args.Contains("--keep"))
    {
        Directory.Delete(work, recursive: true);
    }
}

// A content folder with the scene scaled to the units, or the content as it is for 0.
string ContentFor(int units)
{
    if (units == 0)
    {
        return content;
    }
    string folder = Path.Combine(work, $"content-{units}");
    if (!Directory.Exists(folder))
    {
        // Written once, for every run of the size.
        ScaledDemo.Write(content, folder, units, scene);
    }
    return folder;
}

int Scale(int[] sizes, int warmup, int frames, int repeats)
{
    Console.WriteLine($"scene '{scene}' headless, {warmup} warm-up frames (and at least {Option("--warmup-seconds", "2")} s), {frames} measured frames, {repeats} run(s) of each size taken in turn (times in ms)");
    Console.WriteLine("units  mean    p50     p90     p99     max     bytes/frame  gen0  gen1  gen2  warnings  errors");
    bool sample = args.Contains("--alloc-types");
    var runs = sizes.ToDictionary(units => units, _ => new List<RunResult>());
    // The sizes take turns, so that a change of the machine's load during the runs falls on every size alike.
    for (int round = 0; round < repeats; round++)
    {
        foreach (int units in sizes)
        {
            string data = Path.Combine(work, $"data-{units}-{round}");
            AllocationSampler? sampler = null;
            var run = new HeadlessRun(ContentFor(units), data, scene)
            {
                MinimumWarmup = TimeSpan.FromSeconds(double.Parse(Option("--warmup-seconds", "2"))),
                // Only the measured frames are sampled, not the loading and warm-up.
                Checkpoint = (_, at) => sampler ??= sample && at == "after warm-up" ? new AllocationSampler() : null,
            };
            var result = run.Run(warmup, frames);
            sampler?.Dispose();
            var t = result.Times;
            Console.WriteLine($"{result.Units,5}  {t.Mean,6:F3}  {t.Percentile(50),6:F3}  {t.Percentile(90),6:F3}  {t.Percentile(99),6:F3}  {t.Max,6:F2}  {result.BytesPerFrame,11:F0}  {result.Collections[0],4}  {result.Collections[1],4}  {result.Collections[2],4}  {result.Warnings,8}  {result.Errors,6}");
            foreach (var (type, bytes) in sampler?.Top(12) ?? [])
            {
                Console.WriteLine($"         {bytes / 1024,8} KB sampled  {type}");
            }
            runs[units].Add(result);
        }
    }
    if (repeats > 1)
    {
        Console.WriteLine($"median of the {repeats} runs of each size (the range of the means in brackets):");
        foreach (int units in sizes)
        {
            var r = runs[units];
            double[] means = r.Select(x => x.Times.Mean).ToArray();
            Console.WriteLine($"{r[0].Units,5}  {Median(means),6:F3}  {Median(r.Select(x => x.Times.Percentile(50))),6:F3}  {Median(r.Select(x => x.Times.Percentile(90))),6:F3}  {Median(r.Select(x => x.Times.Percentile(99))),6:F3}  {Median(r.Select(x => x.Times.Max)),6:F2}  {Median(r.Select(x => x.BytesPerFrame)),11:F0}  ({means.Min():F3}-{means.Max():F3})");
        }
    }
    if (runs.TryGetValue(1000, out var small) && runs.TryGetValue(2000, out var large))
    {
        // Each round's own ratio as well: the two sizes of a round ran close together, under the same load.
        double[] ratios = small.Zip(large, (a, b) => b.Times.Mean / a.Times.Mean).ToArray();
        string range = ratios.Length > 1 ? $" (rounds {ratios.Min():F2}-{ratios.Max():F2})" : "";
        Console.WriteLine($"mean 2000 / mean 1000: {Median(large.Select(x => x.Times.Mean)) / Median(small.Select(x => x.Times.Mean)):F2}{range}");
    }
    return 0;
}

static double Median(IEnumerable<double> values)
{
    double[] sorted = values.Order().ToArray();
    int half = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[half] : (sorted[half - 1] + sorted[half]) / 2;
}

int Soak(int units, int warmup, int frames)
{
    var samples = new List<(string At, long Managed, long Lua, long Private, int Objects)>();
    int forced = 0; // the full collections of the samples themselves, left out of the counts
    void Sample(Scene game, string at)
    {
        int before = GC.CollectionCount(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The references of finalised handles go first; then twice, as a full collection only finalises what
        // has finalisers and the next one frees it.
        game.Services.Lua?.Tick();
        game.Services.Lua?.DoString("collectgarbage('collect') collectgarbage('collect')", "soak");
        long lua = game.Services.Lua?.DoString("return collectgarbage('count')", "soak") is [double kb] ? (long)(kb * 1024) : 0;
        using var process = Process.GetCurrentProcess();
        samples.Add((at, GC.GetTotalMemory(forceFullCollection: true), lua, process.PrivateMemorySize64, game.Objects.Count));
        if (at.StartsWith("frame", StringComparison.Ordinal))
        {
            forced += GC.CollectionCount(2) - before;
        }
    }
    string data = Path.Combine(work, "data-soak");
    // Memory is also sampled at each quarter of the run, to tell a leak from a level it settles on.
    int quarter = Math.Max(1, frames / int.Parse(Option("--samples", "4")));
    var run = new HeadlessRun(ContentFor(units), data, scene)
    {
        MinimumWarmup = TimeSpan.FromSeconds(double.Parse(Option("--warmup-seconds", "0"))),
        Checkpoint = Sample,
        AfterMeasuredFrame = (game, n) =>
        {
            if (n % quarter == 0 && n < frames)
            {
                Sample(game, $"frame {n}");
            }
        },
    };
    var result = run.Run(warmup, frames);
    Console.WriteLine($"soak of scene '{scene}' ({result.Units} units): {warmup} warm-up frames, then {result.Frames} frames");
    foreach (var (at, managed, lua, privateBytes, objects) in samples)
    {
        Console.WriteLine($"  {at,-14} managed {managed / 1024.0,10:F0} KB   Lua {lua / 1024.0,8:F0} KB   process {privateBytes / 1048576.0,8:F1} MB   {objects,6} objects");
    }
    var (_, m0, l0, p0, _) = samples[0];
    var (_, m1, l1, p1, _) = samples[^1];
    double growth = 100.0 * ((m1 + l1) - (m0 + l0)) / (m0 + l0);
    Console.WriteLine($"  growth of managed + Lua memory: {growth:F2} %   process: {100.0 * (p1 - p0) / p0:F2} %");
    Console.WriteLine($"  frames: mean {result.Times.Mean:F3} ms, p99 {result.Times.Percentile(99):F3} ms, max {result.Times.Max:F2} ms; collections gen0 {result.Collections[0] - forced}, gen1 {result.Collections[1] - forced}, gen2 {result.Collections[2] - forced} (besides the samples' own)");
    Console.WriteLine($"  errors logged: {result.Errors}, warnings logged: {result.Warnings}");
    return result.Errors == 0 && growth < 5 ? 0 : 1;
}
