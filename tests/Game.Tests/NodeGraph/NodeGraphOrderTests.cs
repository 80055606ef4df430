/*
 * Checks the graph walk: which nodes a phase lists, in what order, and which children each node
 * names. Expected orders are breadth first from the phase's root, with children taken in
 * connection order. Simple shapes use Canvas.Graph, and tests about ports, phases or reversed
 * links build the document by hand. ListedNodes and Children read the answers back from the JSON,
 * where a node appears as its ID, an ampersand and its name.
 */
using System.Text.Json;
using static KnightLane.Game.Tests.NodeGraph.Canvas;

namespace KnightLane.Game.Tests.NodeGraph;

/// <summary>Which nodes a phase lists, in which order, with which children.</summary>
public sealed class NodeGraphOrderTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// In the first row a depth-first walk would give 1, 2, 4, 3, 5, so the expected order fixes
    /// the level-by-level walk. In the third row node 3 is a child of both 1 and 2; it is listed
    /// when 1 is expanded and skipped when 2 is.
    /// </summary>
    public static TheoryData<string, int[], (int, int)[], string[]> Graphs => new()
    {
        { "level by level, each level in child order", [1, 2, 3, 4, 5], [(1, 2), (1, 3), (2, 4), (3, 5)], ["1", "2", "3", "4", "5"] },
        { "children in connection order, not document order", [1, 2, 3], [(1, 3), (1, 2)], ["1", "3", "2"] },
        { "reached along two paths: listed once, at its first level", [1, 2, 3, 4], [(1, 2), (1, 3), (2, 3), (3, 4), (2, 4)], ["1", "2", "3", "4"] },
        { "diamond", [1, 2, 3, 4], [(1, 2), (1, 3), (2, 4), (3, 4)], ["1", "2", "3", "4"] },
        { "unreachable nodes are left out", [1, 2, 3], [(2, 3)], ["1"] },
        { "cycle through itself", [1, 2], [(1, 1), (1, 2)], ["1", "2"] },
        { "cycle back to the root", [1, 2, 3], [(1, 2), (2, 3), (3, 1)], ["1", "2", "3"] },
        { "cycle below the root", [1, 2, 3, 4], [(1, 2), (2, 3), (3, 2), (3, 4)], ["1", "2", "3", "4"] },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public async Task PhaseListsEachReachableNodeOnceFromItsRoot(
        string situation, int[] nodes, (int, int)[] edges, string[] expected)
    {
        // A cycle that is not cut would loop for ever; the time-out turns that into a failure.
        var json = await Task.Run(() => _scratch.Convert(Graph(1, nodes, edges)))
            .WaitAsync(TimeSpan.FromSeconds(10));

        // Canvas.Graph names node n "N" + n, so the expected "3" becomes "3&N3".
        Assert.True(expected.Select(n => n + "&N" + n).SequenceEqual(ListedNodes(json)), situation);
    }

    [Fact]
    public void ChildNodesFollowTheConnectionsOfEachNode()
    {
        var json = _scratch.Convert(Graph(1, [1, 2, 3, 4], [(1, 3), (1, 2), (2, 4), (3, 1)]));

        Assert.Equal(["3&N3", "2&N2"], Children(json, "1&N1"));
        Assert.Equal(["4&N4"], Children(json, "2&N2"));
        // The link back to the root stays in the child list; a cycle is cut only in the listing of
        // nodes.
        Assert.Equal(["1&N1"], Children(json, "3&N3"));
        Assert.Empty(Children(json, "4&N4"));
    }

    [Fact]
    public void NodeWithTwoOutputPortsKeepsOnlyTheConnectionsOfTheLast()
    {
        // Port 11 is the last output of node 1, so only the link to port 30 counts. Node 2 then
        // has no parent left and drops out of the listing as well.
        var document = Document(
            [Phase(Node(1, "A", Out(10), Out(11)), Node(2, "B", In(20)), Node(3, "C", In(30)))],
            [Link(10, 20), Link(11, 30)],
            [Root(1)]);

        var json = _scratch.Convert(document);

        Assert.Equal(["3&C"], Children(json, "1&A"));
        Assert.Equal(["1&A", "3&C"], ListedNodes(json));
    }

    [Fact]
    public void ConnectionFromInputToOutputCountsLikeTheOtherWay()
    {
        // The first link names the input port first. It must still make node 2 a child of node 1,
        // and keep its place before node 3.
        var document = Document(
            [Phase(Node(1, "A", Out(10)), Node(2, "B", In(20)), Node(3, "C", In(30)))],
            [Link(20, 10), Link(10, 30)],
            [Root(1)]);

        Assert.Equal(["2&B", "3&C"], Children(_scratch.Convert(document), "1&A"));
    }

    [Theory]
    [InlineData("input")]
    [InlineData("flow input 2")]
    public void PortNamesHoldingInputAreInputs(string portName)
    {
        // It is enough that the name contains "input". A port called "trigger" does not, so the
        // link to node 3 yields no child.
        var document = Document(
            [Phase(Node(1, "A", Out(10)), Node(2, "B", Port(20, portName)), Node(3, "C", Port(30, "trigger")))],
            [Link(10, 20), Link(10, 30)],
            [Root(1)]);

        Assert.Equal(["2&B"], Children(_scratch.Convert(document), "1&A"));
    }

    [Fact]
    public void NodeWithoutOutputPortHasNoChildrenEvenWhenAPortZeroExists()
    {
        // Node 2 has no output port; it must not take over the links of output port 0.
        var document = Document(
            [Phase(Node(1, "A", Out(0)), Node(2, "B", In(5)))],
            [Link(0, 5)],
            [Root(1)]);

        var json = _scratch.Convert(document);

        Assert.Equal(["2&B"], Children(json, "1&A"));
        Assert.Empty(Children(json, "2&B"));
    }

    [Fact]
    public void ChildrenComeOnlyFromTheSamePhase()
    {
        // The link joins ports in two phases. It is dropped without an error, and each phase still
        // lists its own root.
        var document = Document(
            [Phase(Node(1, "A", Out(10))), Phase(Node(2, "B", In(20)))],
            [Link(10, 20)],
            [Root(1), Root(2)]);

        var json = _scratch.Convert(document);

        Assert.Empty(Children(json, "1&A"));
        Assert.Equal(["2&B"], ListedNodes(json, "phase2"));
    }

    [Fact]
    public void RootIsTheFirstMarkedNodeInDocumentOrder()
    {
        var document = Graph(3, [1, 2, 3], [(2, 1)]);
        // Graph has already marked node 3, so the marks read 3, 2 while the nodes stand as 1, 2,
        // 3. Node 2 wins by node order, and node 3, unreachable from it, is not listed.
        document.Descendants("Roots").Single().Add(Root(2));

        var json = _scratch.Convert(document);

        Assert.Equal("2&N2", JsonDocument.Parse(json).RootElement.GetProperty("phase1").GetProperty("startNode").GetString());
        Assert.Equal(["2&N2", "1&N1"], ListedNodes(json));
    }

    /// <summary>
    /// The start node entry sits beside the nodes in the same object and has to be skipped.
    /// EnumerateObject keeps the order of the file, which the order tests rely on.
    /// </summary>
    private static List<string> ListedNodes(string json, string phase = "phase1") =>
        [.. JsonDocument.Parse(json).RootElement.GetProperty(phase).EnumerateObject()
            .Where(p => p.Name != "startNode")
            .Select(p => p.Name)];

    private static List<string> Children(string json, string node, string phase = "phase1") =>
        [.. JsonDocument.Parse(json).RootElement.GetProperty(phase).GetProperty(node)
            .GetProperty("childNodes").EnumerateArray().Select(c => c.GetString()!)];
}
