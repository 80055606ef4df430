/*
 * Runs NodeGraphCommand.Run the way a command line would, with an input path and an optional
 * output folder, and checks the exit status, the two text streams and the files on disk. A test
 * saves its canvases through ScratchFolder, calls Run, then reads the StringWriters. xUnit builds
 * a new instance for each test case, so the folder and both writers start empty and nothing
 * carries over between cases.
 */
using static KnightLane.Game.Tests.NodeGraph.Canvas;

namespace KnightLane.Game.Tests.NodeGraph;

/// <summary>The convert-graph command on files, folders and paths that do not exist.</summary>
public sealed class NodeGraphCommandTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Nothing in the fixture creates this data folder, so finding it on disk means that a run
    /// wrote there.
    /// </summary>
    private string DefaultOutput => NodeGraphCommand.DefaultOutputFolder(Path.Combine(_scratch.Root, "data"));

    private int Run(string path, string? outDir = null) =>
        NodeGraphCommand.Run(path, outDir, DefaultOutput, _stdout, _stderr);

    [Fact]
    public void FileGoesToTheDefaultFolderAndItsPathIsPrinted()
    {
        var canvas = _scratch.Save(Graph(1, [1]), "Boss.canvas.xml");

        var status = Run(canvas);

        var expected = Path.Combine(_scratch.Root, "data", "uiresources", "config", "nodes", "Boss.json");
        Assert.Equal(0, status);
        Assert.True(File.Exists(expected));
        Assert.Contains(expected, _stdout.ToString());
        Assert.Empty(_stderr.ToString());
        // On Unix a backslash is an ordinary file name character, so a path joined with it would
        // yield one oddly named entry instead of nested folders.
        Assert.DoesNotContain(
            Directory.GetFileSystemEntries(_scratch.Root, "*", SearchOption.AllDirectories),
            entry => Path.GetFileName(entry).Contains('\\'));
    }

    [Fact]
    public void OutOptionChoosesTheFolder()
    {
        var canvas = _scratch.Save(Graph(1, [1]), "Boss.xml");

        Assert.Equal(0, Run(canvas, _scratch.Output));

        Assert.Equal([Path.Combine(_scratch.Output, "Boss.json")], _scratch.OutputFiles());
        Assert.False(Directory.Exists(DefaultOutput));
    }

    [Fact]
    public void FolderConvertsEveryCanvasAndNamesTheOneThatFails()
    {
        _scratch.Save(Graph(1, [1]), "A.xml");
        // B.xml is well-formed but its RootID is not a number, while B2.xml already fails in the
        // XML parser. C.canvas.xml sorts after both and must still be converted.
        var broken = _scratch.Save("<NodeCanvas><Roots><Root RootID=\"x\"/></Roots></NodeCanvas>", "B.xml");
        var badDeclaration = _scratch.Save("<?xml version=\"1.0a\"?><NodeCanvas/>", "B2.xml");
        _scratch.Save(Graph(1, [1]), "C.canvas.xml");
        _scratch.Save("not a canvas", "notes.txt");

        var status = Run(_scratch.Input, _scratch.Output);

        Assert.NotEqual(0, status);
        // Directory listings have no guaranteed order, hence the ordinal sort before comparing.
        Assert.Equal(
            [Path.Combine(_scratch.Output, "A.json"), Path.Combine(_scratch.Output, "C.json")],
            _scratch.OutputFiles().Order(StringComparer.Ordinal));
        Assert.Contains(broken, _stderr.ToString());
        Assert.Contains("Invalid Int RootID for element Root!", _stderr.ToString());
        Assert.Contains(badDeclaration, _stderr.ToString());
        Assert.Equal(2, _stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void MalformedFileIsNamedWithTheParserMessage()
    {
        var broken = _scratch.Save("<NodeCanvas>", "Broken.xml");

        Assert.NotEqual(0, Run(broken, _scratch.Output));

        Assert.StartsWith("convert-graph: " + broken + ": ", _stderr.ToString());
        Assert.Empty(_scratch.OutputFiles());
    }

    [Theory]
    [InlineData("missing.xml", "no such file or folder")]
    [InlineData("", "no *.xml canvas in this folder")]
    public void NothingToConvertIsAnError(string relativePath, string message)
    {
        // Combining with an empty string returns the input folder itself, which exists but holds
        // no canvas; missing.xml covers the path that does not exist.
        var path = Path.Combine(_scratch.Input, relativePath);

        Assert.NotEqual(0, Run(path, _scratch.Output));

        Assert.Contains(path, _stderr.ToString());
        Assert.Contains(message, _stderr.ToString());
        Assert.Empty(_scratch.OutputFiles());
    }
}
