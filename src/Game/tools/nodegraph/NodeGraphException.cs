using System.Xml;

/// <summary>A canvas document that cannot be converted: a bad integer attribute, a broken
/// variable, a repeated id or child. Nothing is written when it is raised.</summary>
public sealed class NodeGraphException : XmlException
{
    public NodeGraphException(string message)
        : base(message)
    {
    }
}
