using System.Globalization;
using System.Text;

/// <summary>Writes the ordered phases of a canvas in the fixed layout the scripts read:
/// no spaces, CR LF after the opening braces, after each phase's "startNode" member,
/// after each node member and after each phase's closing brace.</summary>
internal static class NodeGraphJsonWriter
{
    private const string LineBreak = "\r\n";

    public static string Write(IReadOnlyList<(int PhaseNumber, List<JsonNode> Nodes)> phases)
    {
        var text = new StringBuilder();
        text.Append('{').Append(LineBreak);
        for (var p = 0; p < phases.Count; p++)
        {
            var (phaseNumber, nodes) = phases[p];
            AppendString(text, "phase" + phaseNumber.ToString(CultureInfo.InvariantCulture));
            text.Append(":{").Append(LineBreak);
            AppendString(text, "startNode");
            text.Append(':');
            AppendNodeKey(text, nodes[0].id, nodes[0].name);
            text.Append(',').Append(LineBreak);
            for (var n = 0; n < nodes.Count; n++)
            {
                AppendNode(text, nodes[n]);
                if (n < nodes.Count - 1)
                {
                    text.Append(',');
                }

                text.Append(LineBreak);
            }

            text.Append('}');
            if (p < phases.Count - 1)
            {
                text.Append(',');
            }

            text.Append(LineBreak);
        }

        text.Append('}');
        return text.ToString();
    }

    private static void AppendNode(StringBuilder text, JsonNode node)
    {
        AppendNodeKey(text, node.id, node.name);
        text.Append(":{\"childNodes\":[");
        var first = true;
        foreach (var (childId, childName) in node.childeNodes)
        {
            if (!first)
            {
                text.Append(',');
            }

            first = false;
            AppendNodeKey(text, childId, childName);
        }

        text.Append("],\"variables\":{");
        first = true;
        foreach (var (key, value) in node.variable)
        {
            if (!first)
            {
                text.Append(',');
            }

            first = false;
            AppendString(text, key);
            text.Append(':');
            AppendString(text, value);
        }

        text.Append("}}");
    }

    private static void AppendNodeKey(StringBuilder text, int id, string name) =>
        AppendString(text, id.ToString(CultureInfo.InvariantCulture) + "&" + name);

    /// <summary>Writes a JSON string. Text is kept as it is; only a quote, a backslash and
    /// control characters are escaped, because they would otherwise end or break the string.</summary>
    private static void AppendString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case < ' ': text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: text.Append(c); break;
            }
        }

        text.Append('"');
    }
}
