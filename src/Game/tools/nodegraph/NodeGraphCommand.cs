using System.Xml;

/// <summary>The "convert-graph" command: converts one exported canvas file, or every *.xml
/// canvas of a folder, into JSON configuration files.</summary>
public static class NodeGraphCommand
{
    /// <summary>Exit status when every canvas was converted.</summary>
    public const int Success = 0;

    /// <summary>Exit status when at least one canvas could not be converted.</summary>
    public const int ConversionFailed = 1;

    /// <summary>Exit status when the path names no file or folder, or a folder holds no canvas.</summary>
    public const int NothingToConvert = 2;

    /// <summary>The node configuration folder below an application data folder.</summary>
    public static string DefaultOutputFolder(string appDataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(appDataFolder);
        return Path.Combine(appDataFolder, "uiresources", "config", "nodes");
    }

    /// <summary>Converts <paramref name="path"/> (a canvas file or a folder of them) into
    /// <paramref name="outDir"/>, or <paramref name="defaultOutDir"/> when none is given, and
    /// prints each file written; problems go to <paramref name="stderr"/> naming the file.</summary>
    /// <returns>0 when all went well, otherwise non-zero.</returns>
    public static int Run(string path, string? outDir, string defaultOutDir, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var outputFolder = string.IsNullOrEmpty(outDir) ? defaultOutDir : outDir;
        List<string> canvases;
        if (File.Exists(path))
        {
            canvases = [path];
        }
        else if (Directory.Exists(path))
        {
            canvases = [.. Directory.EnumerateFiles(path, "*.xml").Order(StringComparer.Ordinal)];
            if (canvases.Count == 0)
            {
                stderr.WriteLine($"convert-graph: {path}: no *.xml canvas in this folder");
                return NothingToConvert;
            }
        }
        else
        {
            stderr.WriteLine($"convert-graph: {path}: no such file or folder");
            return NothingToConvert;
        }

        var status = Success;
        foreach (var canvas in canvases)
        {
            if (!Convert(canvas, outputFolder, stdout, stderr))
            {
                status = ConversionFailed;
            }
        }

        return status;
    }

    private static bool Convert(string canvas, string outputFolder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var written = new XmlParse(outputFolder).ParseXmlConf(canvas);
            stdout.WriteLine($"{canvas} -> {written}");
            return true;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"convert-graph: {canvas}: {e.Message}");
            return false;
        }
    }
}
