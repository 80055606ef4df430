/*
 * Checks where XmlParse puts its result and what remains after a second conversion. Inputs are
 * saved below the scratch input folder, and the returned path is compared with the files actually
 * present. The default folder of the command and the file paths of a parser that has read nothing
 * are checked without converting.
 */
using static KnightLane.Game.Tests.NodeGraph.Canvas;

namespace KnightLane.Game.Tests.NodeGraph;

/// <summary>Where the JSON file goes and how it replaces an earlier one.</summary>
public sealed class NodeGraphFileTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// The input's subfolder is dropped, and a name without a dot is used whole: flows/Intro
    /// becomes Intro.json.
    /// </summary>
    [Theory]
    [InlineData("graphs/Boss.canvas.xml", "Boss.json")]
    [InlineData("Quest.xml", "Quest.json")]
    [InlineData("flows/Intro", "Intro.json")]
    public void OutputIsNamedAfterTheInputFileUpToItsFirstDot(string input, string output)
    {
        var path = _scratch.Save(Graph(1, [1]), input);

        var written = new XmlParse(_scratch.Output).ParseXmlConf(path);

        Assert.Equal(Path.Combine(_scratch.Output, output), written);
        Assert.Equal([written], _scratch.OutputFiles());
    }

    [Fact]
    public void ConvertingAgainReplacesTheFileAndLeavesNothingElse()
    {
        var path = _scratch.Save(Graph(1, [1, 2], (1, 2)));
        var parse = new XmlParse(_scratch.Output);
        // The text has to be read now, because the second conversion writes to the same path.
        var first = File.ReadAllText(parse.ParseXmlConf(path));
        File.WriteAllText(path, Graph(1, [1]).ToString());

        var written = parse.ParseXmlConf(path);

        Assert.Equal([written], _scratch.OutputFiles());
        Assert.Contains("2&N2", first);
        Assert.DoesNotContain("2&N2", File.ReadAllText(written));
        // The parser instance is reused, so a count of 1 shows that phases do not add up over
        // conversions.
        Assert.Equal(1, parse.PhaseCount);
    }

    [Fact]
    public void DefaultOutputFolderIsBelowTheDataFolderWithThePlatformSeparator()
    {
        var folder = NodeGraphCommand.DefaultOutputFolder(_scratch.Root);

        Assert.Equal(
            string.Join(Path.DirectorySeparatorChar, _scratch.Root, "uiresources", "config", "nodes"),
            folder);
        // Only the part after the root is checked, and the platform separator is replaced first so
        // that valid Windows separators do not count.
        Assert.DoesNotContain('\\', folder[_scratch.Root.Length..].Replace(Path.DirectorySeparatorChar, '/'));
    }

    [Fact]
    public void FilePathsAreEmptyForAPhaseWithoutAny() =>
        Assert.Empty(new XmlParse(_scratch.Output).GetFilePaths(1));
}
