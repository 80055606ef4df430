/*
 * Replays saved fuzzer inputs through the reader each belongs to, one test case per target. Inputs
 * are found by walking up from the test binaries to the fuzz folder, then reading the target's
 * subfolder of each kind.
 */
using KnightLane.Fuzz;

namespace KnightLane.Game.Tests.Fuzz;

/// <summary>
/// Every seed and every input the fuzzer once found failing (fuzz/corpus, fuzz/regressions) goes
/// through its reader again: each must end in a result or the reader's own error.
/// </summary>
public sealed class FuzzInputReplayTests
{
    public static TheoryData<string> Targets => [.. FuzzTargets.All.Select(t => t.Name)];

    [Theory]
    [MemberData(nameof(Targets))]
    public void Saved_inputs_end_in_a_result_or_the_readers_own_error(string name)
    {
        var target = FuzzTargets.Find(name)!;
        var inputs = Inputs("corpus", name).Concat(Inputs("regressions", name)).ToList();
        // A missing folder yields no inputs, so without this check a target with nothing to replay
        // would pass.
        Assert.NotEmpty(inputs);

        // All inputs run before the assertion, so one failing run lists each bad file with its
        // error.
        var failures = inputs
            .Select(file => (file, error: Replay.Failure(target, File.ReadAllBytes(file))))
            .Where(r => r.error is not null)
            .Select(r => $"{Path.GetFileName(r.file)}: {r.error!.GetType().Name}: {r.error.Message}")
            .ToList();

        Assert.Empty(failures);
    }

    /// <summary>
    /// Ordinal sorting keeps the order the same across machines and cultures.
    /// </summary>
    private static IEnumerable<string> Inputs(string kind, string target)
    {
        string dir = Path.Combine(FuzzFolder(), kind, target);
        return Directory.Exists(dir) ? Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal) : [];
    }

    /// <summary>
    /// The file fuzz/run marks the right parent folder; reaching the drive's root without it
    /// throws.
    /// </summary>
    private static string FuzzFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "fuzz", "run")))
            {
                return Path.Combine(dir.FullName, "fuzz");
            }
        }
        throw new DirectoryNotFoundException("fuzz/ beside the tests");
    }
}
