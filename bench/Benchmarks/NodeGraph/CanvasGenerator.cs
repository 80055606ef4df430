/*
 * Writes a synthetic node canvas as XML, streamed straight to the file without building a graph in
 * memory. Identifiers are computed: NodeId numbers nodes across the phases, and the port numbers
 * follow from the node number. Write can therefore emit nodes, connections, variable objects and
 * roots as separate sections that still refer to each other correctly. ChildIndexes decides the
 * shape of the graph inside one phase.
 */
using System.Globalization;
using System.Xml;

namespace KnightLane.Benchmarks.NodeGraph;

/// <summary>Writes a large canvas in the editor's export layout: per phase a binary tree with an
/// extra link to a node of the next branch (reached along two paths) and, every tenth node, a
/// link back to its parent (a cycle). Every node has one variable store of three entries.</summary>
public static class CanvasGenerator
{
    /// <summary>
    /// Replaces a file already at the path. nodesPerPhase must be at least 1, because each phase's
    /// root refers to its node with index 0.
    /// </summary>
    public static void Write(string path, int phases, int nodesPerPhase)
    {
        var settings = new XmlWriterSettings { Indent = true };
        using var writer = XmlWriter.Create(path, settings);
        writer.WriteStartElement("CanvasFile");
        writer.WriteStartElement("NodeCanvas");

        writer.WriteStartElement("Phases");
        for (var phase = 0; phase < phases; phase++)
        {
            writer.WriteStartElement("Phase");
            writer.WriteStartElement("Nodes");
            for (var index = 0; index < nodesPerPhase; index++)
            {
                WriteNode(writer, NodeId(phase, nodesPerPhase, index));
            }

            writer.WriteEndElement();
            writer.WriteEndElement();
        }

        writer.WriteEndElement();

        writer.WriteStartElement("Connections");
        for (var phase = 0; phase < phases; phase++)
        {
            for (var index = 0; index < nodesPerPhase; index++)
            {
                var parent = NodeId(phase, nodesPerPhase, index);
                // The filter drops children that would fall outside the phase: with 10 nodes,
                // index 4 proposes 9, 10 and 11, and only 9 is linked. Links thus never cross into
                // another phase.
                foreach (var child in ChildIndexes(index).Where(c => c < nodesPerPhase))
                {
                    WriteConnection(writer, OutputPort(parent), InputPort(NodeId(phase, nodesPerPhase, child)));
                }
            }
        }

        writer.WriteEndElement();

        writer.WriteStartElement("Objects");
        // Runs over the same numbers that NodeId produces, from 1 to the total node count, so the
        // refID of each node's Variable has a matching Object.
        for (var id = 1; id <= phases * nodesPerPhase; id++)
        {
            writer.WriteStartElement("Object");
            writer.WriteAttributeString("refID", Text(id));
            writer.WriteStartElement("ArrayOfString");
            writer.WriteElementString("string", "speed:1.5");
            writer.WriteElementString("string", "target:Goal2");
            writer.WriteElementString("string", "label:node " + Text(id));
            writer.WriteEndElement();
            writer.WriteEndElement();
        }

        writer.WriteEndElement();

        writer.WriteStartElement("Roots");
        for (var phase = 0; phase < phases; phase++)
        {
            writer.WriteStartElement("Root");
            writer.WriteAttributeString("RootID", Text(NodeId(phase, nodesPerPhase, 0)));
            writer.WriteEndElement();
        }

        writer.WriteEndElement();
        writer.WriteEndElement();
        writer.WriteEndElement();
    }

    /// <summary>
    /// Index 0 yields 1, 2 and 3. The third value, 2i + 3, is also the first child of index i + 1,
    /// so node 3 is reached from both 0 and 1.
    /// </summary>
    private static IEnumerable<int> ChildIndexes(int index)
    {
        yield return (2 * index) + 1;
        yield return (2 * index) + 2;
        yield return (2 * index) + 3;
        if (index % 10 == 9)
        {
            // An index ending in 9 is odd, so the division is exact and gives the node that has it
            // as first child: 9 links back to 4, and 4 links to 9, which closes the cycle.
            yield return (index - 1) / 2;
        }
    }

    private static void WriteNode(XmlWriter writer, int id)
    {
        writer.WriteStartElement("Node");
        writer.WriteAttributeString("ID", Text(id));
        writer.WriteAttributeString("name", "Step" + Text(id));
        WritePort(writer, InputPort(id), "input");
        WritePort(writer, OutputPort(id), "output");
        writer.WriteStartElement("Variable");
        writer.WriteAttributeString("name", "Variables");
        writer.WriteAttributeString("refID", Text(id));
        writer.WriteEndElement();
        writer.WriteEndElement();
    }

    private static void WritePort(XmlWriter writer, int id, string name)
    {
        writer.WriteStartElement("Port");
        writer.WriteAttributeString("ID", Text(id));
        writer.WriteAttributeString("name", name);
        writer.WriteEndElement();
    }

    /// <summary>
    /// Direction lies in the order of the arguments: the parent's output port comes first, the
    /// child's input port second.
    /// </summary>
    private static void WriteConnection(XmlWriter writer, int port1, int port2)
    {
        writer.WriteStartElement("Connection");
        writer.WriteAttributeString("port1ID", Text(port1));
        writer.WriteAttributeString("port2ID", Text(port2));
        writer.WriteEndElement();
    }

    /// <summary>
    /// Numbers start at 1 and run on through the phases: with 100 nodes per phase, phase 2 and
    /// index 5 give 206.
    /// </summary>
    private static int NodeId(int phase, int nodesPerPhase, int index) => (phase * nodesPerPhase) + index + 1;

    /// <summary>
    /// Inputs are even and outputs odd, so no two ports share a number: node 3 has 6 and 7, node 4
    /// has 8 and 9.
    /// </summary>
    private static int InputPort(int nodeId) => 2 * nodeId;

    private static int OutputPort(int nodeId) => (2 * nodeId) + 1;

    /// <summary>
    /// The invariant culture keeps the file the same whatever the machine's regional settings.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
