using System.Text.Json;

namespace KnightLane.Engine.Content;

/// <summary>
/// The root manifest: every bundle of the content and the bundles each one depends on. It is the
/// asset "AssetBundleManifest" of the bundle named after the platform.
/// </summary>
public sealed class AssetBundleManifest : Asset
{
    /// <summary>The asset name under which the root bundle holds its manifest.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly List<string> order = [];
    private readonly Dictionary<string, string[]> direct = new(StringComparer.Ordinal);

    public AssetBundleManifest(IEnumerable<(string Bundle, IReadOnlyList<string> Dependencies)> bundles)
    {
        Name = AssetName;
        foreach (var (bundle, deps) in bundles)
        {
            if (!direct.TryAdd(bundle, [.. deps]))
            {
                throw new ArgumentException($"bundle '{bundle}' is listed twice in the manifest", nameof(bundles));
            }
            order.Add(bundle);
        }
    }

    /// <summary>Every bundle's name, in manifest order.</summary>
    public string[] GetAllAssetBundles() => [.. order];

    /// <summary>The bundles <paramref name="bundleName"/> names itself; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        direct.TryGetValue(bundleName, out var deps) ? [.. deps] : [];

    /// <summary>Direct and indirect dependencies, each once, in manifest order; the bundle itself never (even in a cycle).</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>(GetDirectDependencies(bundleName));
        while (pending.Count > 0)
        {
            string next = pending.Pop();
            if (next != bundleName && found.Add(next))
            {
                foreach (var d in GetDirectDependencies(next))
                {
                    pending.Push(d);
                }
            }
        }
        var result = order.Where(found.Contains).ToList();
        result.AddRange(found.Where(f => !direct.ContainsKey(f)).Order(StringComparer.Ordinal)); // named but not listed: still a dependency
        return [.. result];
    }

    /// <summary>The manifest as stored in the root bundle.</summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(
        new ManifestData { Bundles = [.. order.Select(b => new ManifestBundle { Name = b, Dependencies = [.. direct[b]] })] },
        BundleIndex.Json);

    /// <exception cref="JsonException">The text is not a manifest.</exception>
    /// <exception cref="InvalidDataException">A member is missing or null, or a bundle is listed twice.</exception>
    public static AssetBundleManifest FromJson(byte[] json)
    {
        var data = JsonSerializer.Deserialize<ManifestData>(json, BundleIndex.Json)
            ?? throw new JsonException("the manifest is empty");
        if (data.Bundles is null)
        {
            throw new InvalidDataException("the manifest lists no bundles");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < data.Bundles.Count; i++)
        {
            var b = data.Bundles[i];
            if (b is null || string.IsNullOrEmpty(b.Name))
            {
                throw new InvalidDataException($"bundle {i} of the manifest has no name");
            }
            if (b.Dependencies is null || b.Dependencies.Any(string.IsNullOrEmpty))
            {
                throw new InvalidDataException($"bundle '{b.Name}' of the manifest has a missing dependency name");
            }
            if (!seen.Add(b.Name))
            {
                throw new InvalidDataException($"bundle '{b.Name}' is listed twice in the manifest");
            }
        }
        return new AssetBundleManifest(data.Bundles.Select(b => (b.Name, (IReadOnlyList<string>)b.Dependencies)));
    }

    /// <summary>The manifest's text companion: one "bundle" line per bundle, one indented "depends" line per direct dependency.</summary>
    public string ToText()
    {
        var text = new System.Text.StringBuilder();
        text.Append("bundles: ").Append(order.Count).Append('\n');
        foreach (var b in order)
        {
            text.Append("bundle ").Append(b).Append('\n');
            foreach (var d in direct[b])
            {
                text.Append("  depends ").Append(d).Append('\n');
            }
        }
        return text.ToString();
    }

    private sealed class ManifestData
    {
        public List<ManifestBundle> Bundles { get; set; } = [];
    }

    private sealed class ManifestBundle
    {
        public string Name { get; set; } = "";

        public List<string> Dependencies { get; set; } = [];
    }
}
