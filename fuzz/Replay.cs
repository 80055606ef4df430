namespace KnightLane.Fuzz;

/// <summary>Runs saved inputs through a target in this process: how found crashes become regression runs.</summary>
public static class Replay
{
    /// <summary>Every file named, and every file of each folder named; 0 when all pass, 1 when one fails.</summary>
    public static int Run(FuzzTarget target, IEnumerable<string> paths, TextWriter output)
    {
        int failed = 0, passed = 0;
        foreach (var file in Files(paths))
        {
            if (Failure(target, File.ReadAllBytes(file)) is { } failure)
            {
                failed++;
                output.WriteLine($"{target.Name}: {file}: {failure.GetType().Name}: {failure.Message}");
            }
            else
            {
                passed++;
            }
        }
        output.WriteLine($"{target.Name}: {passed} inputs passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The exception the target let escape for <paramref name="input"/>, or null.</summary>
    public static Exception? Failure(FuzzTarget target, byte[] input)
    {
        try
        {
            target.Run(input);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private static IEnumerable<string> Files(IEnumerable<string> paths) =>
        paths.SelectMany(p => Directory.Exists(p)
            ? Directory.EnumerateFiles(p, "*", SearchOption.AllDirectories).Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.Ordinal)
            : (IEnumerable<string>)[p]);
}
