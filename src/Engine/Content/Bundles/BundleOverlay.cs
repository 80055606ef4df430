using System.IO.Compression;
using System.Text.Json;
using KnightLane.Engine.Logging;

namespace KnightLane.Engine.Content;

/// <summary>
/// The downloaded bundles below one folder, seen as content names: the asset "assets/warresource/a/b.lua.txt"
/// is the name "warresource/a/b.lua" with the extension ".txt", as the built-in store would name the same file.
/// The content store asks here before its own files. The files are read when the overlay is built and only
/// their bytes are kept, so the bundle loaders can still open the same files themselves.
/// </summary>
public sealed class BundleOverlay
{
    /// <summary>Folder of the bundle assets that mirrors the built-in store.</summary>
    public const string AssetPrefix = "assets/";

    private readonly Dictionary<string, List<(string Extension, byte[] Bytes, string Origin)>> byName = new(StringComparer.Ordinal);

    private BundleOverlay()
    {
    }

    /// <summary>Names the overlay holds, in no particular order.</summary>
    public IEnumerable<string> Names => byName.Keys;

    public int Count => byName.Count;

    /// <summary>Reads every bundle file below <paramref name="folder"/> (none when it does not exist); a file that is not a readable bundle is logged and skipped.</summary>
    public static BundleOverlay Read(string folder) => Read(folder, null);

    /// <summary>
    /// As <see cref="Read(string)"/>; <paramref name="accept"/> sees each file's bytes first and says whether
    /// the file may be used (it logs its own refusals). The bytes checked are the bytes read.
    /// </summary>
    public static BundleOverlay Read(string folder, Func<string, byte[], bool>? accept)
    {
        var overlay = new BundleOverlay();
        if (!Directory.Exists(folder))
        {
            return overlay;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".manifest", StringComparison.OrdinalIgnoreCase))
            {
                continue; // the version list and the manifests' companions are not bundles
            }
            if (Services.FileNode.Of(file).Kind != Services.FileKind.Regular)
            {
                Log.Warning($"downloaded bundle {file} is not a regular file; skipped");
                continue; // a FIFO would block the start, a link may lead anywhere
            }
            try
            {
                byte[] bytes = File.ReadAllBytes(file);
                if (accept is null || accept(file, bytes))
                {
                    overlay.Add(file, bytes);
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
            {
                Log.Warning($"downloaded bundle {file} could not be read ({e.Message}); the built-in content is used instead");
            }
        }
        return overlay;
    }

    /// <summary>The bytes of the named item with one of <paramref name="extensions"/>, in their order, and where they came from.</summary>
    public bool TryGet(string name, IReadOnlyList<string> extensions, out byte[] bytes, out string origin)
    {
        if (byName.TryGetValue(name, out var items))
        {
            foreach (var ext in extensions)
            {
                foreach (var item in items)
                {
                    if (item.Extension.Equals(ext, StringComparison.OrdinalIgnoreCase))
                    {
                        (bytes, origin) = (item.Bytes, item.Origin);
                        return true;
                    }
                }
            }
        }
        (bytes, origin) = ([], "");
        return false;
    }

    private void Add(string file, byte[] bytes)
    {
        using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        if (archive.GetEntry(BundleIndex.EntryName) is not { } indexEntry)
        {
            return; // a zip that is not one of our bundles
        }
        BundleIndex index;
        using (var s = indexEntry.Open())
        {
            index = JsonSerializer.Deserialize<BundleIndex>(s, BundleIndex.Json) ?? throw new InvalidDataException("its index is empty");
        }
        foreach (var asset in index.Assets)
        {
            if (!asset.Name.StartsWith(AssetPrefix, StringComparison.Ordinal) || archive.GetEntry(BundleIndex.DataFolder + asset.Name) is not { } data)
            {
                continue;
            }
            string rel = asset.Name[AssetPrefix.Length..];
            string ext = Path.GetExtension(rel);
            string name = rel[..^ext.Length];
            using var input = data.Open();
            using var copy = new MemoryStream();
            input.CopyTo(copy);
            if (!byName.TryGetValue(name, out var list))
            {
                byName[name] = list = [];
            }
            list.Add((ext, copy.ToArray(), file + "!" + asset.Name));
        }
    }
}
