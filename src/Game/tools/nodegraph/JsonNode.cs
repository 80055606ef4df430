/// <summary>One entry of a phase in the JSON configuration: a node with its children and variables.</summary>
public sealed class JsonNode
{
    public JsonNode(int id, string name, OrderedDictionary<string, string> variable)
    {
        this.id = id;
        this.name = name;
        this.variable = variable;
    }

    public int id { get; }

    public string name { get; }

    /// <summary>Child node id to child name, in the order the children were found.</summary>
    public OrderedDictionary<int, string> childeNodes { get; } = [];

    /// <summary>The source node's variable map itself (shared, not copied).</summary>
    public OrderedDictionary<string, string> variable { get; }
}
