namespace KnightLane.DevServer.Packing;

/// <summary>The "pack" verb: <c>pack SOURCE_DIR OUT_DIR [--platform NAME]...</c>.</summary>
public static class PackCommand
{
    public const string Usage = "usage: pack SOURCE_DIR OUT_DIR [--platform NAME]...";

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var positional = new List<string>();
        var platforms = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--platform" && i + 1 < args.Count)
            {
                platforms.Add(args[++i]);
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                output.WriteLine($"unknown option '{args[i]}'; {Usage}");
                return 2;
            }
            else
            {
                positional.Add(args[i]);
            }
        }
        if (positional.Count != 2)
        {
            output.WriteLine(Usage);
            return 2;
        }
        try
        {
            var result = ContentPacker.Pack(positional[0], positional[1], platforms);
            foreach (var folder in result.PlatformFolders)
            {
                output.WriteLine($"packed {result.Versions.Count} bundles into {folder}");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            output.WriteLine("pack failed: " + e.Message);
            return 1;
        }
    }
}
