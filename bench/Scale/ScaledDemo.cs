using System.Text.Json;
using System.Text.Json.Nodes;

namespace KnightLane.Scale;

/// <summary>
/// Writes a copy of a content folder whose demo scene holds <c>units</c> units instead of its own few: the
/// demo's units serve as patterns (one side each), spread over the walkable cells of their side's half of the
/// lane, with kinds and posts taken in turn.
/// </summary>
public static class ScaledDemo
{
    private const int LaneCellsX = 40;
    private const int LaneCellsY = 12;

    /// <summary>
    /// Copies <paramref name="sourceContent"/> to <paramref name="targetContent"/> and rewrites scenes/<paramref name="scene"/>.scene
    /// with the units; without <paramref name="obstacles"/> the lane's blocks are left out, so that every route is a straight line.
    /// </summary>
    public static void Write(string sourceContent, string targetContent, int units, string scene = "demo", bool obstacles = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(units);
        CopyFolder(sourceContent, targetContent);
        string path = Path.Combine(targetContent, "scenes", scene + ".scene");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var objects = root["objects"]!.AsArray();
        var patterns = objects.OfType<JsonObject>().Where(IsUnit).ToList();
        var knight = patterns.First(o => (string?)o["tag"] == "Knight");
        var enemy = patterns.First(o => (string?)o["tag"] == "Enemy");
        int insertAt = objects.IndexOf(patterns[0]);
        foreach (var unit in patterns)
        {
            objects.Remove(unit);
        }
        if (!obstacles && objects.OfType<JsonObject>().FirstOrDefault(o => (string?)o["name"] == "Obstacles") is { } blocks)
        {
            blocks["children"] = new JsonArray();
        }
        bool[,] blocked = BlockedCells(objects);
        var knightCells = FreeCells(blocked, 1, LaneCellsX / 2 - 2);
        var enemyCells = FreeCells(blocked, LaneCellsX / 2 + 2, LaneCellsX - 2);
        for (int i = 0; i < units; i++)
        {
            bool isKnight = i % 2 == 0;
            int index = i / 2;
            var cells = isKnight ? knightCells : enemyCells;
            var (x, y) = cells[index % cells.Count];
            var unit = (isKnight ? knight : enemy).DeepClone().AsObject();
            unit["name"] = $"entity1_{(isKnight ? "Knight" : "Enemy")}{index + 1}";
            unit["position"] = new JsonArray(x + 0.5, 0, y + 0.5);
            var script = unit["components"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["type"] == "Base.LuaBehaviour");
            string post = (isKnight ? "Post2" : "Post1") + (char)('a' + index % 3);
            script["injections"] = new JsonArray(new JsonObject { ["name"] = "goal", ["value"] = new JsonObject { ["ref"] = post } });
            script["numberInjections"] = new JsonArray(new JsonObject { ["name"] = "kind", ["value"] = 1 + index % 5 });
            objects.Insert(insertAt + i, unit);
        }
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
    }

    // A unit: a fighter whose script marches it to the post of its "goal" injection.
    private static bool IsUnit(JsonObject o) =>
        o["components"] is JsonArray components && components.OfType<JsonObject>().Any(c => (string?)c["type"] == "Fighter")
        && components.OfType<JsonObject>().Any(c => (string?)c["type"] == "Base.LuaBehaviour"
            && c["injections"] is JsonArray injections && injections.OfType<JsonObject>().Any(i => (string?)i["name"] == "goal"));

    // The cells under the lane's blocks and bases, filled the way the lane script fills its grid.
    private static bool[,] BlockedCells(JsonArray objects)
    {
        var blocked = new bool[LaneCellsX, LaneCellsY];
        foreach (var o in objects.OfType<JsonObject>())
        {
            string? name = (string?)o["name"];
            IEnumerable<JsonObject> blocks = name == "Obstacles" ? o["children"]!.AsArray().OfType<JsonObject>() : name is "Goal1" or "Goal2" ? [o] : [];
            foreach (var b in blocks)
            {
                var p = b["position"]!.AsArray();
                var s = b["scale"]?.AsArray();
                double px = (double)p[0]!, pz = (double)p[2]!, sx = s is null ? 1 : (double)s[0]!, sz = s is null ? 1 : (double)s[2]!;
                for (int x = (int)Math.Floor(px - sx / 2); x <= (int)Math.Ceiling(px + sx / 2) - 1; x++)
                {
                    for (int y = (int)Math.Floor(pz - sz / 2); y <= (int)Math.Ceiling(pz + sz / 2) - 1; y++)
                    {
                        if ((uint)x < LaneCellsX && (uint)y < LaneCellsY)
                        {
                            blocked[x, y] = true;
                        }
                    }
                }
            }
        }
        return blocked;
    }

    // Walkable cells from column x0 to x1, inside the one-cell border, taken column by column.
    private static List<(int X, int Y)> FreeCells(bool[,] blocked, int x0, int x1)
    {
        var cells = new List<(int, int)>();
        for (int x = x0; x <= x1; x++)
        {
            for (int y = 1; y <= LaneCellsY - 2; y++)
            {
                if (!blocked[x, y])
                {
                    cells.Add((x, y));
                }
            }
        }
        return cells;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }
}
