using System.IO.Compression;
using System.Text.Json;

namespace KnightLane.Engine.Content;

/// <summary>
/// Writes bundle files. The same name and assets always give the same bytes (fixed entry times, index
/// order as given), so a file's digest changes only when its content does.
/// </summary>
public static class AssetBundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The bytes of a bundle named <paramref name="bundleName"/> holding the given assets.</summary>
    public static byte[] Write(string bundleName, IEnumerable<(string Name, AssetKind Kind, byte[] Bytes)> assets)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        var index = new BundleIndex { Name = bundleName };
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (name, kind, bytes) in assets)
            {
                if (string.IsNullOrEmpty(name) || !names.Add(name))
                {
                    throw new ArgumentException($"bundle '{bundleName}': asset name '{name}' is empty or used twice", nameof(assets));
                }
                index.Assets.Add(new BundleIndexEntry { Name = name, Kind = kind });
                AddEntry(zip, BundleIndex.DataFolder + name, bytes);
            }
            AddEntry(zip, BundleIndex.EntryName, JsonSerializer.SerializeToUtf8Bytes(index, BundleIndex.Json));
        }
        return output.ToArray();
    }

    /// <summary>The bytes of the root bundle: the manifest as its asset "AssetBundleManifest".</summary>
    public static byte[] WriteRoot(string platformName, AssetBundleManifest manifest) =>
        Write(platformName, [(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson())]);

    private static void AddEntry(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
