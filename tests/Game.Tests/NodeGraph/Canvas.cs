using System.Xml.Linq;

namespace KnightLane.Game.Tests.NodeGraph;

/// <summary>Builds small canvas documents in the editor's export layout.</summary>
internal static class Canvas
{
    public static XElement Node(int id, string name, params object[] content) =>
        new("Node", new XAttribute("ID", id), new XAttribute("name", name), content);

    public static XElement In(int portId) => Port(portId, "input");

    public static XElement Out(int portId) => Port(portId, "output");

    public static XElement Port(int portId, string name) =>
        new("Port", new XAttribute("ID", portId), new XAttribute("name", name));

    public static XElement Vars(int refId) =>
        new("Variable", new XAttribute("name", "Variables"), new XAttribute("refID", refId));

    public static XElement Store(int refId, params string[] entries) =>
        new("Object", new XAttribute("refID", refId),
            new XElement("ArrayOfString", entries.Select(e => new XElement("string", e))));

    public static XElement Phase(params XElement[] nodes) => new("Phase", new XElement("Nodes", nodes));

    public static XElement Link(int port1, int port2) =>
        new("Connection", new XAttribute("port1ID", port1), new XAttribute("port2ID", port2));

    public static XElement Root(int nodeId) => new("Root", new XAttribute("RootID", nodeId));

    /// <summary>A canvas nested one level down, as the editor writes it inside its own wrapper.</summary>
    public static XDocument Document(
        IEnumerable<XElement> phases,
        IEnumerable<XElement>? links = null,
        IEnumerable<XElement>? roots = null,
        IEnumerable<XElement>? stores = null) =>
        new(new XElement("CanvasFile",
            new XElement("NodeCanvas",
                new XElement("Phases", phases),
                new XElement("Connections", links ?? []),
                new XElement("Objects", stores ?? []),
                new XElement("Roots", roots ?? []))));

    /// <summary>One phase rooted at <paramref name="rootId"/> whose nodes are linked as
    /// parent → child pairs; node n has input port 100 + n and output port 200 + n.</summary>
    public static XDocument Graph(int rootId, int[] nodeIds, params (int Parent, int Child)[] edges) =>
        Document(
            [Phase([.. nodeIds.Select(n => Node(n, "N" + n, In(100 + n), Out(200 + n)))])],
            edges.Select(e => Link(200 + e.Parent, 100 + e.Child)),
            [Root(rootId)]);
}
