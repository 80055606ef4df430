/*
 * Gives a test its own folder below the system's temporary path, with inputs saved under "in" and
 * results expected under "out". Save writes a canvas and returns its path, Convert sends one
 * through XmlParse and returns the JSON, and OutputFiles lists the results. The owner must call
 * Dispose, which deletes the whole tree.
 */
using System.Xml.Linq;

namespace KnightLane.Game.Tests.NodeGraph;

/// <summary>A temporary folder with an input and an output side, removed afterwards.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder()
    {
        // The GUID keeps test classes that run in parallel out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "nodegraph-tests-" + Guid.NewGuid().ToString("N"));
        // Only the input side is created, so an output folder appears only once something writes
        // to it; OutputFiles returns an empty array until then.
        Directory.CreateDirectory(Input);
    }

    public string Root { get; }

    public string Input => Path.Combine(Root, "in");

    public string Output => Path.Combine(Root, "out");

    public string Save(XDocument document, string relativePath = "graph.xml") =>
        Save(document.ToString(), relativePath);

    public string Save(string text, string relativePath)
    {
        var path = Path.Combine(Input, relativePath);
        // The relative path may contain subfolders, which File.WriteAllText would not create.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Converts the document and returns the JSON text written.</summary>
    public string Convert(XDocument document) =>
        File.ReadAllText(new XmlParse(Output).ParseXmlConf(Save(document)));

    public string[] OutputFiles() =>
        Directory.Exists(Output) ? Directory.GetFiles(Output, "*", SearchOption.AllDirectories) : [];

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
