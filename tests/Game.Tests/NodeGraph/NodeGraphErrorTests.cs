/*
 * Feeds XmlParse canvases it must reject and checks both the exception and the output folder. The
 * constructor puts an earlier graph.json in place, each theory saves its input as graph.xml so
 * that both names match, and AssertOutputUntouched then proves that the old file survived alone.
 * Faults in the canvas content are expected as NodeGraphException with an exact message, whereas
 * text the XML reader refuses is expected as XmlException.
 */
using System.Xml;
using System.Xml.Linq;
using static KnightLane.Game.Tests.NodeGraph.Canvas;

namespace KnightLane.Game.Tests.NodeGraph;

/// <summary>Canvases that cannot be converted raise an error and leave the output untouched.</summary>
public sealed class NodeGraphErrorTests : IDisposable
{
    private const string PreviousJson = "{\r\n}";

    private readonly ScratchFolder _scratch = new();

    /// <summary>
    /// Runs before each case, so every failing conversion has a previous result that it could
    /// damage.
    /// </summary>
    public NodeGraphErrorTests()
    {
        Directory.CreateDirectory(_scratch.Output);
        File.WriteAllText(PreviousOutput, PreviousJson);
    }

    private string PreviousOutput => Path.Combine(_scratch.Output, "graph.json");

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// The caller's refID picks the fault: store 4 defines key "a" twice, and store 5 holds an
    /// entry without a colon.
    /// </summary>
    private static XDocument OneNode(params object[] content) =>
        Document([Phase(Node(1, "A", content))], roots: [Root(1)], stores: [Store(4, "a:1", "a:2"), Store(5, "time")]);

    /// <summary>
    /// Rows built with the Canvas helpers have valid numbers but contradictory structure. Port IDs
    /// share one range across both directions, so output 7 and input 7 collide. Links 10-20 and
    /// 21-10 use different ports and opposite directions, yet both make node 2 a child of node 1.
    /// The helpers accept only integers, so rows with malformed or missing attributes use
    /// RawCanvas; 2147483648 is one more than an int can hold.
    /// </summary>
    public static TheoryData<string, string> BrokenCanvases => new()
    {
        { OneNode(Vars(4)).ToString(), "Repeated variable key \"a\" in node 1!" },
        { OneNode(Vars(5)).ToString(), "Variable \"time\" of node 1 has no ':'!" },
        { Document([Phase(Node(1, "A", In(7)), Node(2, "B", In(7)))], roots: [Root(1)]).ToString(), "Repeated port ID 7 in node 2!" },
        { Document([Phase(Node(1, "A", Out(7)), Node(2, "B", In(7)))], roots: [Root(1)]).ToString(), "Repeated port ID 7 in node 2!" },
        { Document([Phase(Node(1, "A"), Node(1, "B"))], roots: [Root(1)]).ToString(), "Repeated node ID 1 in phase 1!" },
        {
            Document([Phase(Node(1, "A", Out(10)), Node(2, "B", In(20), In(21)))], [Link(10, 20), Link(21, 10)], [Root(1)]).ToString(),
            "Node 1 receives child 2 twice!"
        },
        { RawCanvas(phase: "<Node ID=\"one\" name=\"A\"/>"), "Invalid Int ID for element Node!" },
        { RawCanvas(phase: "<Node ID=\"1\" name=\"A\"><Port ID=\"2147483648\" name=\"input\"/></Node>"), "Invalid Int ID for element Port!" },
        { RawCanvas(phase: "<Node ID=\"1\" name=\"A\"><Variable name=\"Variables\" refID=\"\"/></Node>"), "Invalid Int refID for element Variable!" },
        { RawCanvas(phase: "<Node ID=\"1\" name=\"A\"><Variable name=\"Variables\" refID=\"4\"/></Node>", objects: "<Object refID=\"x\"/>"), "Invalid Int refID for element Object!" },
        { RawCanvas(connections: "<Connection port1ID=\"1.5\" port2ID=\"2\"/>"), "Invalid Int port1ID for element Connection!" },
        { RawCanvas(connections: "<Connection port1ID=\"1\"/>"), "Invalid Int port2ID for element Connection!" },
        { RawCanvas(roots: "<Root RootID=\"0x10\"/>"), "Invalid Int RootID for element Root!" },
        { "<Graph><Phases/></Graph>", "No NodeCanvas element in the document!" },
    };

    [Theory]
    [MemberData(nameof(BrokenCanvases))]
    public void BrokenCanvasRaisesItsMessageAndWritesNothing(string xml, string message)
    {
        var path = _scratch.Save(xml, "graph.xml");

        // Assert.Throws accepts this exact type only, so a parser or format exception escaping
        // from below fails the case.
        var error = Assert.Throws<NodeGraphException>(() => new XmlParse(_scratch.Output).ParseXmlConf(path));

        Assert.Equal(message, error.Message);
        AssertOutputUntouched();
    }

    /// <summary>
    /// The entity in the second row would expand to the valid RootID 1, so that row fails only
    /// because the declaration itself is refused. The last row has balanced tags and is refused for
    /// its depth; a stack overflow could not be caught and would end the whole test process.
    /// </summary>
    public static TheoryData<string> UnreadableDocuments => new()
    {
        "<NodeCanvas><Phases>",
        "<?xml version=\"1.0\"?><!DOCTYPE NodeCanvas [<!ENTITY n \"1\">]><NodeCanvas><Roots><Root RootID=\"&n;\"/></Roots></NodeCanvas>",
        "<?xml version=\"1.0\"?><!DOCTYPE NodeCanvas SYSTEM \"http://127.0.0.1:9/canvas.dtd\"><NodeCanvas/>",
        "<?xml version=\"1.0\"?><!DOCTYPE NodeCanvas [<!ENTITY e SYSTEM \"file:///etc/hostname\">]><NodeCanvas><Phases><Phase><Nodes><Node ID=\"1\" name=\"&e;\"/></Nodes></Phase></Phases><Roots><Root RootID=\"1\"/></Roots></NodeCanvas>",
        "<?xml version=\"1.0a\"?><NodeCanvas/>",
        DeeplyNestedVariable(300_000),
    };

    [Theory]
    [MemberData(nameof(UnreadableDocuments))]
    public void MalformedXmlAndDocumentTypeDeclarationsAreRefused(string xml)
    {
        var path = _scratch.Save(xml, "graph.xml");

        var error = Assert.Throws<XmlException>(() => new XmlParse(_scratch.Output).ParseXmlConf(path));

        Assert.IsNotType<NodeGraphException>(error);
        AssertOutputUntouched();
    }

    /// <summary>
    /// Comparing the full file list also catches a partial or temporary file left beside the old
    /// one, which the content check alone would miss.
    /// </summary>
    private void AssertOutputUntouched()
    {
        Assert.Equal([PreviousOutput], _scratch.OutputFiles());
        Assert.Equal(PreviousJson, File.ReadAllText(PreviousOutput));
    }

    /// <summary>A variable string whose content nests <paramref name="depth"/> elements: once enough to overflow the stack.</summary>
    private static string DeeplyNestedVariable(int depth) =>
        "<NodeCanvas><Phases><Phase><Nodes><Node ID=\"1\" name=\"A\"><Variable name=\"Variables\" refID=\"4\"/></Node></Nodes></Phase></Phases>"
        + "<Objects><Object refID=\"4\"><ArrayOfString><string>" + string.Concat(Enumerable.Repeat("<a>", depth))
        + string.Concat(Enumerable.Repeat("</a>", depth)) + "</string></ArrayOfString></Object></Objects><Roots><Root RootID=\"1\"/></Roots></NodeCanvas>";

    /// <summary>
    /// Inserts the fragments verbatim and leaves the other sections empty, so a row contains just
    /// the fault it names. NodeCanvas is the document element here, while Canvas.Document wraps it
    /// in CanvasFile, so the parser has to find it at either level.
    /// </summary>
    private static string RawCanvas(string phase = "", string connections = "", string roots = "", string objects = "") =>
        "<NodeCanvas><Phases><Phase><Nodes>" + phase + "</Nodes></Phase></Phases>"
        + "<Connections>" + connections + "</Connections><Objects>" + objects + "</Objects>"
        + "<Roots>" + roots + "</Roots></NodeCanvas>";
}
