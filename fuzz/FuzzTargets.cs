/*
 * Wraps each reader in a method that takes raw bytes, shapes them into what the reader expects and
 * catches only the exception types that count as a proper refusal. The table pairs these methods
 * with names, and a lookup picks one by name. Some wrappers also check the result, such as a
 * length or a round trip, and throw InvalidOperationException when it does not hold; their catch
 * clauses do not cover that type, so it reaches the caller. Reader objects are built anew on each
 * call, while the node-graph wrapper reuses a temporary folder for the whole process.
 */
using System.Text;
using System.Xml;
using KnightLane.Engine.Content;
using KnightLane.Engine.Serialization;
using Tools;
using XNetWork;

namespace KnightLane.Fuzz;

/// <summary>
/// The readers of outside input, each as a fuzz target. A target returns normally for any input the
/// reader handles as promised (a result or its own error type); any other exception is a finding.
/// </summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyList<FuzzTarget> All =
    [
        new("frame", "the game message reassembly, in chunks cut by the input's first byte", Frame),
        new("login", "the login server's line exchange up to the result line", Login),
        new("gate", "the gate server's authentication reply", Gate),
        new("base64", "Base64 decoding of a byte string", Base64),
        new("des", "DES of a byte string under the input's first 8 bytes, and the key exchange", Des),
        new("nodegraph", "the node-graph canvas converter", NodeGraph),
        new("versions", "the version list of a content update", Versions),
        new("scene", "scene data (a scene file and a template; templates \"fuzz/a\" and \"fuzz/b\" lead back to the input)", Scene),
        new("bundle", "an asset bundle and every asset in it", Bundle),
    ];

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name gives null.
    /// </summary>
    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    private static void Frame(byte[] input)
    {
        var packet = new NormalPacket(new NullSink());
        // The step runs from 1 to 17: a first byte of 16 gives 17, and 17 gives 1 again. That byte
        // is still fed to the reader as data. Empty input skips the loop.
        int step = input.Length == 0 ? 1 : (input[0] % 17) + 1;
        try
        {
            for (int at = 0; at < input.Length; at += step)
            {
                // One packet takes all chunks, so a message cut in two must be carried over
                // between calls. The last chunk is shortened to what is left.
                packet.WriteData(input, at, Math.Min(step, input.Length - at));
            }
        }
        catch (InvalidDataException)
        {
            // a stream out of step: the connection reports it and ends
        }
    }

    private static void Login(byte[] input)
    {
        var connection = new ServerConnection(new NullSink(), new NoIds(), new HandshakeState(), _ => { });
        var client = new TcpClient(connection);
        var packet = new ValidatePacket(connection, client);
        // Here the chunks are 1 to 31 bytes long, again chosen by the first byte.
        int step = input.Length == 0 ? 1 : (input[0] % 31) + 1;
        try
        {
            // The result line would switch to the gate server; the reader's work ends before it.
            for (int at = 0; at < input.Length && packet.Process < 2; at += step)
            {
                packet.WriteData(input[at..Math.Min(at + step, input.Length)], Math.Min(step, input.Length - at));
            }
        }
        catch (InvalidDataException)
        {
        }
    }

    private static void Gate(byte[] input)
    {
        var packet = new AuthPacket();
        int used = packet.WriteData(input, 0, input.Length);
        // A reply, when there is one, must be two bytes shorter than what was consumed: 10 bytes
        // used means a reply of 8. Nothing is caught here, so any exception from the reader
        // escapes.
        if (used < 0 || used > input.Length || (packet.Reply is { } reply && reply.Length != used - 2))
        {
            throw new InvalidOperationException($"gate reply reader used {used} of {input.Length} bytes");
        }
    }

    private static void Base64(byte[] input)
    {
        // Latin-1 maps each byte to the character of the same value, so no input is lost or
        // replaced before decoding.
        string text = Encoding.Latin1.GetString(input);
        string decoded = Crypt.Base64Decode(text);
        // The round trip starts from the decoded text, not the input, so an input that differs
        // from its re-encoded form does not fail by itself.
        if (decoded != Crypt.DecodeError && Crypt.Base64Decode(Crypt.Base64Encode(decoded)) != decoded)
        {
            throw new InvalidOperationException("Base64 round trip changed the text");
        }
    }

    private static void Des(byte[] input)
    {
        // Too short to supply the 8-byte key, so there is nothing to test.
        if (input.Length < 8)
        {
            return;
        }
        string key = Encoding.Latin1.GetString(input, 0, 8);
        string text = Encoding.Latin1.GetString(input, 8, input.Length - 8);
        string encrypted = Crypt.Desencode(key, text);
        // Whole blocks plus one more are expected: 20 characters give 16 + 8 = 24, and so do 16.
        if (encrypted.Length != (text.Length / 8 * 8) + 8)
        {
            throw new InvalidOperationException("DES output has the wrong length");
        }
        // Both arguments are 8 characters long, with the key standing in for a short text. The
        // results are dropped; only an exception matters.
        Crypt.Hmac64(key, text.Length >= 8 ? text[..8] : key);
        Crypt.DhSecret(key, key);
    }

    private static void NodeGraph(byte[] input)
    {
        // The process id keeps parallel processes apart. Within one process each call overwrites
        // the same canvas.xml, so calls must not overlap.
        string folder = Path.Combine(Path.GetTempPath(), "kl-fuzz-nodegraph-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "canvas.xml");
        File.WriteAllBytes(path, input);
        try
        {
            new XmlParse(Path.Combine(folder, "out")).ParseXmlConf(path);
        }
        catch (XmlException)
        {
        }
    }

    private static void Versions(byte[] input)
    {
        var lines = Encoding.UTF8.GetString(input).Replace("\r", "", StringComparison.Ordinal).Split('\n');
        try
        {
            var list = VersionList.Parse(lines, "fuzz", ["versions.txt", "Linux", "Linux.manifest"]);
            foreach (var entry in list.Entries)
            {
                // Checks each accepted path again through a separate call, where null means no
                // problem.
                if (ContentRelativePath.Problem(entry.Path) is { } problem)
                {
                    throw new InvalidOperationException("an accepted entry is unsafe: " + problem);
                }
            }
        }
        catch (InvalidDataException)
        {
        }
    }

    private static void Scene(byte[] input)
    {
        TypeRegistry.AddAssembly(typeof(Base.LuaBehaviour).Assembly);
        try
        {
            SceneLoader.LoadTemplate(input, new SelfContent(input), "fuzz.prefab");
        }
        catch (SceneDataException)
        {
        }
        // A separate try, so that input refused as a template is still loaded as a scene.
        try
        {
            SceneLoader.LoadInto(new KnightLane.Engine.Scene(new KnightLane.Engine.Threading.MainThreadQueue()), input, new SelfContent(input), "fuzz.scene");
        }
        catch (SceneDataException)
        {
        }
    }

    private static void Bundle(byte[] input)
    {
        _ = new KnightLane.Engine.Scene(new KnightLane.Engine.Threading.MainThreadQueue()); // open bundles belong to the current scene
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.LoadFromMemory(input, "fuzz");
        }
        catch (AssetBundleException)
        {
            return;
        }
        try
        {
            foreach (var name in bundle.GetAllAssetNames())
            {
                // Each name is requested as every listed type, so mismatched requests are
                // exercised too.
                foreach (var type in (Type[])[typeof(KnightLane.Engine.SceneObject), typeof(KnightLane.Engine.Rendering.Material), typeof(KnightLane.Engine.Rendering.Texture), typeof(TextAsset), typeof(AudioClip), typeof(AssetBundleManifest)])
                {
                    // Caught per request, so one refused asset does not end the walk through the
                    // rest.
                    try
                    {
                        bundle.LoadAsset(name, type);
                    }
                    catch (Exception e) when (e is AssetBundleException or SceneDataException)
                    {
                    }
                }
            }
        }
        finally
        {
            // Runs even when an unexpected exception escapes, so the bundle does not stay open for
            // the next input.
            bundle.Unload(true);
        }
    }
}
