using System.Xml;

/// <summary>Loads a canvas file as an XML document without DTDs and without fetching anything
/// the document points to.</summary>
internal static class CanvasDocumentLoader
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    public static XmlDocument Load(string path)
    {
        // The file is opened here rather than by XmlReader.Create(path), which would resolve
        // the path as a URI and could fetch from the network.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var reader = XmlReader.Create(stream, Settings);
        var document = new XmlDocument { XmlResolver = null };
        document.Load(reader);
        return document;
    }
}
