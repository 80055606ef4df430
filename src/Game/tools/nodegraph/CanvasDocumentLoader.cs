using System.Xml;

/// <summary>Loads a canvas file as an XML document without DTDs and without fetching anything
/// the document points to.</summary>
internal static class CanvasDocumentLoader
{
    /// <summary>Deepest element nesting accepted; exported canvases use fewer than ten levels, and
    /// the document's own recursive walks (inner text among them) must not run out of stack.</summary>
    public const int MaxDepth = 256;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <exception cref="XmlException">The file is not well-formed, declares something the reader
    /// refuses, or nests deeper than <see cref="MaxDepth"/>.</exception>
    public static XmlDocument Load(string path)
    {
        // The file is opened here rather than by XmlReader.Create(path), which would resolve
        // the path as a URI and could fetch from the network.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            CheckDepth(stream);
            stream.Position = 0;
            using var reader = XmlReader.Create(stream, Settings);
            var document = new XmlDocument { XmlResolver = null };
            document.Load(reader);
            return document;
        }
        catch (ArgumentException e)
        {
            // The reader raises this for some malformed declarations (a version such as "1.0a").
            throw new XmlException(e.Message, e);
        }
    }

    private static void CheckDepth(Stream stream)
    {
        using var reader = XmlReader.Create(stream, Settings);
        while (reader.Read())
        {
            if (reader.Depth > MaxDepth)
            {
                var info = (IXmlLineInfo)reader;
                throw new XmlException($"Elements nest deeper than {MaxDepth} levels.", null, info.LineNumber, info.LinePosition);
            }
        }
    }
}
