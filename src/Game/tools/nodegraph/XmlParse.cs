using System.Globalization;
using System.Xml;
using KnightLane.Engine.Services;

/// <summary>Converts a node-graph canvas exported as XML into the JSON configuration file the
/// scripts read: per phase, its nodes level by level from the phase's root, each once.</summary>
public sealed class XmlParse
{
    private readonly List<OrderedDictionary<int, SlotsNode>> _slots_nodes = [];
    private readonly Dictionary<int, int> _input_dir = [];
    private readonly Dictionary<int, int> _oput_dir = [];
    private readonly Dictionary<int, List<int>> _connection_dir = [];
    private readonly List<int> _root_id_list = [];
    private readonly HashSet<int> _rootIds = [];
    private readonly Dictionary<int, List<string>> _file_paths = [];
    private Dictionary<int, List<XmlElement>>? _objectsByRefId;
    private int _phase_count;
    private string _fileName = "";

    /// <summary>A converter that writes into the node configuration folder of the application data folder.</summary>
    public XmlParse()
        : this(NodeGraphCommand.DefaultOutputFolder(AppFolders.Current.PersistentDataPath))
    {
    }

    /// <summary>A converter that writes its JSON files into <paramref name="outputFolder"/>.</summary>
    public XmlParse(string outputFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(outputFolder);
        OutputFolder = outputFolder;
    }

    /// <summary>The folder the JSON files go to; created when missing.</summary>
    public string OutputFolder { get; }

    /// <summary>Number of phases read by the last conversion.</summary>
    public int PhaseCount => _phase_count;

    /// <summary>Reads the canvas at <paramref name="path"/> and writes its JSON file.</summary>
    /// <returns>The path of the JSON file written.</returns>
    /// <exception cref="XmlException">The file is not well-formed XML or cannot be converted
    /// (<see cref="NodeGraphException"/>); no file is written then.</exception>
    public string ParseXmlConf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Reset();
        _fileName = BaseNameOf(path);
        var document = CanvasDocumentLoader.Load(path);
        var canvas = document.SelectSingleNode("//NodeCanvas") as XmlElement
            ?? throw new NodeGraphException("No NodeCanvas element in the document!");
        ReadPhases(canvas);
        ReadConnections(canvas);
        ReadRoots(canvas);
        return GenJsonFile();
    }

    /// <summary>The file paths stored for <paramref name="phase"/>; empty when none are.</summary>
    public List<string> GetFilePaths(int phase) =>
        _file_paths.TryGetValue(phase, out var paths) ? paths : [];

    /// <summary>The attribute as a signed 32-bit decimal integer; 0 when it does not parse and
    /// <paramref name="throwIfInvalid"/> is false.</summary>
    /// <exception cref="NodeGraphException">It does not parse and <paramref name="throwIfInvalid"/> is set.</exception>
    public static int GetIntegerAttribute(XmlElement element, string attribute, bool throwIfInvalid)
    {
        ArgumentNullException.ThrowIfNull(element);
        var text = element.GetAttribute(attribute);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        if (throwIfInvalid)
        {
            throw new NodeGraphException("Invalid Int " + attribute + " for element " + element.Name + "!");
        }

        return 0;
    }

    /// <summary>The first node of the phase, in document order, that is marked as a root.</summary>
    public SlotsNode? GetRootNode(OrderedDictionary<int, SlotsNode> slotsNodeList)
    {
        foreach (var node in slotsNodeList.Values)
        {
            if (_rootIds.Contains(node.id))
            {
                return node;
            }
        }

        return null;
    }

    public static SlotsNode? GetNode(OrderedDictionary<int, SlotsNode> slotsNodeList, int nodeID) =>
        slotsNodeList.TryGetValue(nodeID, out var node) ? node : null;

    /// <summary>The output entry of a node: its children are the nodes of the same phase whose
    /// input ports are connected to its output port, in connection order.</summary>
    /// <exception cref="NodeGraphException">The node receives the same child twice.</exception>
    public JsonNode GenJsonNode(OrderedDictionary<int, SlotsNode> slotsNodeList, SlotsNode slotsNode)
    {
        var json = new JsonNode(slotsNode.id, slotsNode.name, slotsNode.Variables);
        if (!slotsNode.HasOutputPort || !_connection_dir.TryGetValue(slotsNode.output_id, out var inputPorts))
        {
            return json;
        }

        foreach (var port in inputPorts)
        {
            // Port ids are unique, so the port's owner is the only node that can match.
            if (_input_dir.TryGetValue(port, out var ownerId)
                && slotsNodeList.TryGetValue(ownerId, out var child)
                && child.input_id.Contains(port)
                && !json.childeNodes.TryAdd(child.id, child.name))
            {
                throw new NodeGraphException(
                    "Node " + Decimal(slotsNode.id) + " receives child " + Decimal(child.id) + " twice!");
            }
        }

        return json;
    }

    /// <summary>Orders every phase that has a root and writes the JSON file.</summary>
    /// <returns>The path of the JSON file written.</returns>
    public string GenJsonFile()
    {
        var phases = new List<(int PhaseNumber, List<JsonNode> Nodes)>();
        for (var index = 0; index < _slots_nodes.Count; index++)
        {
            var nodes = OrderPhase(_slots_nodes[index]);
            if (nodes.Count > 0)
            {
                phases.Add((index + 1, nodes));
            }
        }

        var text = NodeGraphJsonWriter.Write(phases);
        Directory.CreateDirectory(OutputFolder);
        var target = Path.Combine(OutputFolder, _fileName + ".json");
        WriteReplacing(target, text);
        return target;
    }

    /// <summary>Level by level from the root, each level in child order, each id once. A node
    /// already listed is not expanded again, which ends cycles and changes nothing else.</summary>
    private List<JsonNode> OrderPhase(OrderedDictionary<int, SlotsNode> phase)
    {
        var listed = new List<JsonNode>();
        var root = GetRootNode(phase);
        if (root is null)
        {
            return listed;
        }

        var listedIds = new HashSet<int>();
        var current = new Stack<JsonNode>();
        var next = new Stack<JsonNode>();
        current.Push(GenJsonNode(phase, root));
        while (current.Count > 0)
        {
            while (current.TryPop(out var node))
            {
                if (!listedIds.Add(node.id))
                {
                    continue;
                }

                listed.Add(node);
                foreach (var childId in node.childeNodes.Keys)
                {
                    next.Push(GenJsonNode(phase, GetNode(phase, childId)!));
                }
            }

            // Moving the next level across restores the children's order.
            while (next.TryPop(out var node))
            {
                current.Push(node);
            }
        }

        return listed;
    }

    private void ReadPhases(XmlElement canvas)
    {
        foreach (var phaseElement in Elements(canvas, "Phases/Phase"))
        {
            _phase_count++;
            var phase = new OrderedDictionary<int, SlotsNode>();
            foreach (var nodeElement in Elements(phaseElement, "Nodes/Node"))
            {
                var node = ReadNode(canvas, nodeElement);
                if (!phase.TryAdd(node.id, node))
                {
                    throw new NodeGraphException(
                        "Repeated node ID " + Decimal(node.id) + " in phase " + Decimal(_phase_count) + "!");
                }
            }

            _slots_nodes.Add(phase);
        }
    }

    private SlotsNode ReadNode(XmlElement canvas, XmlElement nodeElement)
    {
        var node = new SlotsNode
        {
            id = GetIntegerAttribute(nodeElement, "ID", true),
            name = nodeElement.GetAttribute("name"),
        };
        foreach (var port in Elements(nodeElement, "Port"))
        {
            ReadPort(node, port);
        }

        foreach (var variable in Elements(nodeElement, "Variable"))
        {
            if (variable.GetAttribute("name") != "Variables")
            {
                continue;
            }

            var refId = GetIntegerAttribute(variable, "refID", true);
            if (!ObjectsByRefId(canvas).TryGetValue(refId, out var objects))
            {
                continue;
            }

            foreach (var entry in objects.SelectMany(o => Elements(o, "ArrayOfString/string")))
            {
                AddVariable(node, entry.InnerText);
            }
        }

        return node;
    }

    private void ReadPort(SlotsNode node, XmlElement port)
    {
        var portId = GetIntegerAttribute(port, "ID", true);
        var portName = port.GetAttribute("name");
        var isInput = portName.Contains("input", StringComparison.Ordinal);
        if (!isInput && !portName.Contains("output", StringComparison.Ordinal))
        {
            return;
        }

        if (_input_dir.ContainsKey(portId) || _oput_dir.ContainsKey(portId))
        {
            throw new NodeGraphException(
                "Repeated port ID " + Decimal(portId) + " in node " + Decimal(node.id) + "!");
        }

        if (isInput)
        {
            node.input_id.Add(portId);
            _input_dir.Add(portId, node.id);
        }
        else
        {
            node.output_id = portId;
            node.HasOutputPort = true;
            _oput_dir.Add(portId, node.id);
        }
    }

    /// <summary>A variable is "key:value". The value is everything after the first colon, so
    /// values that hold colons themselves (times, addresses) arrive whole.</summary>
    private static void AddVariable(SlotsNode node, string entry)
    {
        var colon = entry.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            throw new NodeGraphException(
                "Variable \"" + entry + "\" of node " + Decimal(node.id) + " has no ':'!");
        }

        var key = entry[..colon];
        if (!node.Variables.TryAdd(key, entry[(colon + 1)..]))
        {
            throw new NodeGraphException(
                "Repeated variable key \"" + key + "\" in node " + Decimal(node.id) + "!");
        }
    }

    /// <summary>The canvas's variable stores by refID, indexed on first use so that a node's
    /// look-up does not scan every store.</summary>
    private Dictionary<int, List<XmlElement>> ObjectsByRefId(XmlElement canvas)
    {
        if (_objectsByRefId is not null)
        {
            return _objectsByRefId;
        }

        var index = new Dictionary<int, List<XmlElement>>();
        foreach (var store in Elements(canvas, "Objects/Object"))
        {
            var refId = GetIntegerAttribute(store, "refID", true);
            if (!index.TryGetValue(refId, out var stores))
            {
                stores = [];
                index.Add(refId, stores);
            }

            stores.Add(store);
        }

        _objectsByRefId = index;
        return index;
    }

    private void ReadConnections(XmlElement canvas)
    {
        foreach (var element in Elements(canvas, "Connections/Connection"))
        {
            var connection = new Connection(
                GetIntegerAttribute(element, "port1ID", true),
                GetIntegerAttribute(element, "port2ID", true));
            if (_oput_dir.ContainsKey(connection.port1ID))
            {
                ConnectedInputs(connection.port1ID).Add(connection.port2ID);
            }
            else if (_oput_dir.ContainsKey(connection.port2ID))
            {
                ConnectedInputs(connection.port2ID).Add(connection.port1ID);
            }
        }
    }

    private List<int> ConnectedInputs(int outputPort)
    {
        if (!_connection_dir.TryGetValue(outputPort, out var inputs))
        {
            inputs = [];
            _connection_dir.Add(outputPort, inputs);
        }

        return inputs;
    }

    private void ReadRoots(XmlElement canvas)
    {
        foreach (var root in Elements(canvas, "Roots/Root"))
        {
            var rootId = GetIntegerAttribute(root, "RootID", true);
            _root_id_list.Add(rootId);
            _rootIds.Add(rootId);
        }
    }

    private void Reset()
    {
        _slots_nodes.Clear();
        _input_dir.Clear();
        _oput_dir.Clear();
        _connection_dir.Clear();
        _root_id_list.Clear();
        _rootIds.Clear();
        _objectsByRefId = null;
        _phase_count = 0;
        _fileName = "";
    }

    /// <summary>The file name up to its first dot: "/graphs/Boss.canvas.xml" gives "Boss".</summary>
    private static string BaseNameOf(string path)
    {
        var fileName = Path.GetFileName(path);
        var dot = fileName.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? fileName : fileName[..dot];
    }

    /// <summary>Replaces the file in one step, so a failed write never leaves a half file or
    /// loses the previous one.</summary>
    private static void WriteReplacing(string target, string text) => KnightLane.Engine.Services.AtomicFile.WriteAllText(target, text);

    /// <summary>The elements at a child path such as "Nodes/Node": the same selection as the
    /// XPath location path, walked directly because compiling the path anew for each of
    /// thousands of nodes dominated the conversion.</summary>
    private static IEnumerable<XmlElement> Elements(XmlNode parent, string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            return Children(parent, path);
        }

        var rest = path[(slash + 1)..];
        return Children(parent, path[..slash]).SelectMany(child => Elements(child, rest));
    }

    private static IEnumerable<XmlElement> Children(XmlNode parent, string name)
    {
        for (var child = parent.FirstChild; child is not null; child = child.NextSibling)
        {
            if (child is XmlElement element && element.LocalName == name && element.NamespaceURI.Length == 0)
            {
                yield return element;
            }
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
