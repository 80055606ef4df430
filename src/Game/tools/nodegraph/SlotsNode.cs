/// <summary>One node of a node-graph canvas as read from the exported XML.</summary>
public sealed class SlotsNode
{
    /// <summary>The node's "ID".</summary>
    public int id { get; set; }

    /// <summary>The node's "name".</summary>
    public string name { get; set; } = "";

    /// <summary>Ids of the node's input ports, in document order.</summary>
    public List<int> input_id { get; } = [];

    /// <summary>Id of the node's output port; with several output ports the last one counts.</summary>
    public int output_id { get; set; }

    /// <summary>Whether the node has an output port at all, so that a node without one
    /// never borrows the connections of some other port whose id happens to be 0.</summary>
    public bool HasOutputPort { get; set; }

    /// <summary>The node's variables, in the order the document gives them.</summary>
    public OrderedDictionary<string, string> Variables { get; } = new(StringComparer.Ordinal);
}
