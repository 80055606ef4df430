/*
 * Holds a few valid inputs per fuzz target and writes them to disk as starting files. All builds
 * the byte arrays, using the program's own encoders for frames, Base64 text and bundles, and
 * literal text for the rest; WriteAll then gives each target a folder. Program calls WriteAll for
 * its "seeds" command.
 */
using System.Text;
using KnightLane.Engine.Content;
using Tools;
using XNetWork;

namespace KnightLane.Fuzz;

/// <summary>Small well-formed inputs for each target, the shapes the tests feed the readers, for the fuzzer to start from.</summary>
public static class SeedCorpus
{
    /// <summary>
    /// The ids must agree for the links to resolve: the connection joins port 203 of node 3 to port
    /// 105 of node 5, node 5 takes its variables from object 9, and the root names node 3.
    /// </summary>
    private const string Canvas =
        "<CanvasFile><NodeCanvas><Phases><Phase><Nodes>"
        + "<Node ID=\"3\" name=\"Start\"><Port ID=\"203\" name=\"output\"/></Node>"
        + "<Node ID=\"5\" name=\"Wait\"><Port ID=\"105\" name=\"input\"/><Variable name=\"Variables\" refID=\"9\"/></Node>"
        + "</Nodes></Phase></Phases><Connections><Connection port1ID=\"203\" port2ID=\"105\"/></Connections>"
        + "<Objects><Object refID=\"9\"><ArrayOfString><string>time:2</string></ArrayOfString></Object></Objects>"
        + "<Roots><Root RootID=\"3\"/></Roots></NodeCanvas></CanvasFile>";

    /// <summary>The seeds of every target, by target name.</summary>
    public static IReadOnlyDictionary<string, byte[][]> All() => new Dictionary<string, byte[][]>
    {
        ["frame"] = [GameMessageFrame.Build(1, 101, "hello"), [.. GameMessageFrame.Build(9, 901, "\u0080\u00ff"), .. GameMessageFrame.Build(2, 201, "")]],
        ["login"] = [Latin1(Crypt.Base64Encode("12345678") + "\n" + Crypt.Base64Encode(Crypt.DhExchange(Crypt.RandomKey())) + "\n")],
        ["gate"] = [[0, 5, .. "200 x"u8], [0, 0]],
        ["base64"] = [Latin1(Crypt.Base64Encode("hello world")), Latin1("YQ==\r\n")],
        ["des"] = [Latin1("12345678some text to encrypt")],
        ["nodegraph"] = [Encoding.UTF8.GetBytes(Canvas)],
        ["versions"] = [Encoding.UTF8.GetBytes("a/one#1\nassets/b.asset#" + new string('0', 64) + "\n")],
        ["scene"] =
        [
            """{"objects": [{"name": "a", "tag": "Knight", "layer": "Ground", "position": [1, 2, 3], "components": [{"type": "Base.LuaBehaviour", "injections": [{"name": "x", "value": {"ref": "a"}}]}], "children": [{"name": "b"}]}]}"""u8.ToArray(),
            """{"name": "t", "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "mesh": "Sphere"}]}"""u8.ToArray(),
        ],
        ["bundle"] =
        [
            AssetBundleWriter.Write("seed",
            [
                ("x.txt", AssetKind.Text, "hi"u8.ToArray()),
                ("m.mat", AssetKind.Material, """{"shader": "Unlit", "color": "#ff0000", "floats": {"_Intensity": 1}}"""u8.ToArray()),
                ("t.prefab", AssetKind.Template, """{"name": "t", "scale": 2}"""u8.ToArray()),
            ]),
        ],
    };

    /// <summary>Writes DIR/TARGET/seed-N for every target.</summary>
    public static void WriteAll(string folder)
    {
        foreach (var (target, seeds) in All())
        {
            // The dictionary key becomes the folder name, so it has to equal the target's name in
            // FuzzTargets.
            string dir = Path.Combine(folder, target);
            Directory.CreateDirectory(dir);
            for (int i = 0; i < seeds.Length; i++)
            {
                // Files are numbered from zero, so the two "frame" seeds become seed-0 and seed-1.
                // A seed of the same name is overwritten, while other files in the folder stay.
                File.WriteAllBytes(Path.Combine(dir, $"seed-{i}"), seeds[i]);
            }
        }
    }

    /// <summary>
    /// Gives one byte per character up to U+00FF, the inverse of how the Base64 and DES targets
    /// read their input; a higher character would become a question mark.
    /// </summary>
    private static byte[] Latin1(string text) => Encoding.Latin1.GetBytes(text);
}
