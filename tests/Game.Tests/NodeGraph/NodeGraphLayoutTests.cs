/*
 * Pins down the converter's output as text, since a JSON comparison would ignore line breaks,
 * member order and the choice of escapes. Documents come from the Canvas helpers, and most tests
 * pass them through ScratchFolder.Convert, which returns the written text. One test compares raw
 * bytes, and the escape test also parses the result to show that it decodes to the input.
 */
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using static KnightLane.Game.Tests.NodeGraph.Canvas;

namespace KnightLane.Game.Tests.NodeGraph;

/// <summary>The exact text of the JSON file: members, order, line breaks and string escapes.</summary>
public sealed class NodeGraphLayoutTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void StartWithOneWaitChildGivesSevenLinesByteForByte()
    {
        // Port 31 belongs to node 3 and port 50 to node 5, so the link makes Wait a child of
        // Start. Node 5 names store 7 and gets time = 2; node 3 names no store and gets an empty
        // object.
        var document = Document(
            [Phase(Node(3, "Start", Out(31)), Node(5, "Wait", In(50), Vars(7)))],
            [Link(31, 50)],
            [Root(3)],
            [Store(7, "time:2")]);

        var written = new XmlParse(_scratch.Output).ParseXmlConf(_scratch.Save(document));

        var expected =
            "{\r\n" +
            "\"phase1\":{\r\n" +
            "\"startNode\":\"3&Start\",\r\n" +
            "\"3&Start\":{\"childNodes\":[\"5&Wait\"],\"variables\":{}},\r\n" +
            "\"5&Wait\":{\"childNodes\":[],\"variables\":{\"time\":\"2\"}}\r\n" +
            "}\r\n" +
            "}";
        // GetBytes adds no byte order mark, so a mark, a bare line feed or a line break after the
        // last brace in the file would fail here.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(written));
    }

    /// <summary>
    /// A phase is numbered by its position in the document, not among the written ones, so a lone
    /// second phase stays "phase2". The comma belongs between two written phases, and with none
    /// written only the outer braces remain.
    /// </summary>
    public static TheoryData<string, bool, bool, string> RootedPhases => new()
    {
        {
            "second phase only", false, true,
            "{\r\n\"phase2\":{\r\n\"startNode\":\"2&B\",\r\n\"2&B\":{\"childNodes\":[],\"variables\":{}}\r\n}\r\n}"
        },
        {
            "first phase only, no comma after it", true, false,
            "{\r\n\"phase1\":{\r\n\"startNode\":\"1&A\",\r\n\"1&A\":{\"childNodes\":[],\"variables\":{}}\r\n}\r\n}"
        },
        {
            "both phases, comma between them", true, true,
            "{\r\n\"phase1\":{\r\n\"startNode\":\"1&A\",\r\n\"1&A\":{\"childNodes\":[],\"variables\":{}}\r\n},\r\n" +
            "\"phase2\":{\r\n\"startNode\":\"2&B\",\r\n\"2&B\":{\"childNodes\":[],\"variables\":{}}\r\n}\r\n}"
        },
        { "no phase with a root", false, false, "{\r\n}" },
    };

    [Theory]
    [MemberData(nameof(RootedPhases))]
    public void OnlyPhasesWithARootAreWrittenUnderTheirOwnNumber(
        string situation, bool firstHasRoot, bool secondHasRoot, string expected)
    {
        List<XElement> roots = [];
        if (firstHasRoot)
        {
            roots.Add(Root(1));
        }

        if (secondHasRoot)
        {
            roots.Add(Root(2));
        }

        var json = _scratch.Convert(Document([Phase(Node(1, "A")), Phase(Node(2, "B"))], roots: roots));

        // Assert.True is used because it can report which situation failed.
        Assert.True(expected == json, situation);
    }

    [Fact]
    public void VariablesKeepTheirOrderAndValuesKeepTheirColons()
    {
        // An entry is split at its first colon: "at:12:30" gives key "at" and value "12:30", and
        // "empty:" gives an empty value. Having z before a shows that keys are not sorted.
        var document = Document(
            [Phase(Node(1, "Fetch", Vars(4)))],
            roots: [Root(1)],
            stores: [Store(4, "url:http://127.0.0.1:80/a", "at:12:30", "empty:", "z:1", "a:2")]);

        var json = _scratch.Convert(document);

        Assert.Contains(
            "\"variables\":{\"url\":\"http://127.0.0.1:80/a\",\"at\":\"12:30\",\"empty\":\"\",\"z\":\"1\",\"a\":\"2\"}",
            json);
    }

    [Fact]
    public void VariablesFromSeveralStoresWithTheNodesRefIdAreAllKept()
    {
        // Store 5 stands between the two matching stores, so the merge must go by refID and not
        // stop at the first match or at a gap.
        var document = Document(
            [Phase(Node(1, "A", Vars(4)))],
            roots: [Root(1)],
            stores: [Store(4, "a:1"), Store(5, "other:9"), Store(4, "b:2")]);

        Assert.Contains("\"variables\":{\"a\":\"1\",\"b\":\"2\"}", _scratch.Convert(document));
    }

    public static TheoryData<string, string> Texts => new()
    {
        { "Wait", "Wait" },
        { "你好 à", "你好 à" },
        { "say \"hi\"", "say \\\"hi\\\"" },
        { @"back\slash", @"back\\slash" },
        { "tab\there", "tab\\there" },
        { "two\nlines", "two\\nlines" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void NamesKeysAndValuesAreWrittenAsTheyAreExceptCharactersThatBreakJson(string text, string written)
    {
        // The same text serves as node name, variable key and value, so one case covers the
        // escaping of all three.
        var document = Document(
            [Phase(Node(1, text, Vars(4)))],
            roots: [Root(1)],
            stores: [Store(4, text + ":" + text)]);

        var json = _scratch.Convert(document);

        Assert.Contains("\"1&" + written + "\":{\"childNodes\":[],\"variables\":{\"" + written + "\":\"" + written + "\"}}", json);
        var phase = JsonDocument.Parse(json).RootElement.GetProperty("phase1");
        Assert.Equal("1&" + text, phase.GetProperty("startNode").GetString());
        Assert.Equal(text, phase.GetProperty("1&" + text).GetProperty("variables").GetProperty(text).GetString());
    }
}
