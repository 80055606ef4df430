/*
 * Builds small bundles in memory as zip archives and checks that damaged ones fail with an
 * AssetBundleException whose message tells the cause. Faults in the index must show when the
 * bundle opens, faults in an asset when that asset is read. Zip writes the archive layout,
 * index.json next to data entries, and ReadAsset wraps a single asset in a sound index, opens the
 * bundle, loads the asset and unloads the bundle again.
 */
using System.IO.Compression;
using System.Text;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Tests.Content;

/// <summary>Damaged bundle indexes and assets are the bundle's own error, naming what is wrong, never a fault of the reader.</summary>
public sealed class BundleReaderTests
{
    // Open bundles belong to the current scene.
    private readonly KnightLane.Engine.Scene _scene = new(new Threading.MainThreadQueue());

    /// <summary>
    /// Each row pairs an index with a part of the expected message. They cover missing or null
    /// names, a null asset list, an unknown kind, a duplicate name, a value of the wrong JSON type
    /// and a root that is not an object.
    /// </summary>
    public static TheoryData<string, string> BrokenIndexes => new()
    {
        { """{"format":1,"name":null,"assets":[]}""", "unsupported index" },
        { """{"format":1,"name":"b","assets":null}""", "lists no assets" },
        { """{"format":1,"name":"b","assets":[null]}""", "asset 0 of its index has no name" },
        { """{"format":1,"name":"b","assets":[{"name":null,"kind":"text"}]}""", "asset 0 of its index has no name" },
        { """{"format":1,"name":"b","assets":[{"name":"x","kind":42}]}""", "unknown kind 42" },
        { """{"format":1,"name":"b","assets":[{"name":"x","kind":"text"},{"name":"x","kind":"text"}]}""", "listed twice" },
        { """{"format":1,"name":5,"assets":[]}""", "not a readable bundle" },
        { "[]", "not a readable bundle" },
    };

    [Theory]
    [MemberData(nameof(BrokenIndexes))]
    public void A_broken_index_is_refused_when_the_bundle_opens(string index, string why)
    {
        // The archive does contain data for x, so a refusal comes from the index and not from a
        // missing entry.
        var bytes = Zip(index, ("x", "hello"u8.ToArray()));

        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory(bytes, "memory:broken"));

        Assert.Contains(why, e.Message);
        // The second argument of LoadFromMemory stands in for a file path and comes back in the
        // exception, so a bundle without a file can still be told apart.
        Assert.Equal("memory:broken", e.BundlePath);
    }

    /// <summary>
    /// The columns are asset kind, asset name, JSON content and expected message part. The number
    /// 1e39 is valid JSON but larger than a float can hold (about 3.4e38), so it must be refused
    /// and not become infinity.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenAssets => new()
    {
        { "manifest", "AssetBundleManifest", """{"bundles":null}""", "lists no bundles" },
        { "manifest", "AssetBundleManifest", """{"bundles":[null]}""", "bundle 0 of the manifest has no name" },
        { "manifest", "AssetBundleManifest", """{"bundles":[{"name":null}]}""", "has no name" },
        { "manifest", "AssetBundleManifest", """{"bundles":[{"name":"a","dependencies":null}]}""", "missing dependency name" },
        { "manifest", "AssetBundleManifest", """{"bundles":[{"name":"a","dependencies":[null]}]}""", "missing dependency name" },
        { "manifest", "AssetBundleManifest", """{"bundles":[{"name":"a"},{"name":"a"}]}""", "listed twice" },
        { "material", "m.mat", """{"shader":5}""", "shader: a text is needed" },
        { "material", "m.mat", """{"color":null}""", "color" },
        { "material", "m.mat", """{"color":"nothex"}""", "color" },
        { "material", "m.mat", """{"floats":[1]}""", "floats: an object of numbers is needed" },
        { "material", "m.mat", """{"floats":{"_Intensity":"x"}}""", "floats._Intensity" },
        { "material", "m.mat", """{"floats":{"_Intensity":1e39}}""", "floats._Intensity" },
        { "material", "m.mat", """{"texture":3}""", "texture" },
        { "material", "m.mat", "[]", "an object is needed" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_broken_asset_is_refused_when_it_is_read(string kind, string name, string json, string why)
    {
        // The index made by ReadAsset is well formed, so only the asset's own content is broken.
        // The message has to name the asset as well as the reason.
        var e = Assert.Throws<AssetBundleException>(() => ReadAsset(kind, name, Encoding.UTF8.GetBytes(json)));

        Assert.Contains(name, e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// PNG stores width and height as four bytes each, so a damaged header can read as zero or as a
    /// negative int.
    /// </summary>
    [Theory]
    [InlineData(-1, 16)]
    [InlineData(16, 0)]
    [InlineData(int.MinValue, int.MinValue)]
    public void A_png_header_with_a_size_below_one_is_refused(int width, int height)
    {
        // These are the PNG signature, the chunk length 13 and the chunk type IHDR, followed by
        // the two sizes. The data stops there, so the sizes must be checked before anything later
        // in the image is needed.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, .. BigEndian(width), .. BigEndian(height)];

        var e = Assert.Throws<AssetBundleException>(() => ReadAsset("texture", "t.png", png));

        Assert.Contains("size", e.Message);
    }

    /// <summary>
    /// Gives each bundle a fresh name, so that one test's bundle cannot clash with another that is
    /// open. The kind decides both the index entry and the type asked for; a kind other than
    /// manifest or material is loaded as a texture.
    /// </summary>
    private static object? ReadAsset(string kind, string name, byte[] bytes)
    {
        string bundleName = "b-" + Guid.NewGuid().ToString("N");
        string index = $$"""{"format":1,"name":"{{bundleName}}","assets":[{"name":"{{name}}","kind":"{{kind}}"}]}""";
        var bundle = AssetBundle.LoadFromMemory(Zip(index, (name, bytes)), "memory:" + bundleName);
        try
        {
            return bundle.LoadAsset(name, kind switch
            {
                "manifest" => typeof(AssetBundleManifest),
                "material" => typeof(Material),
                _ => typeof(Texture),
            });
        }
        finally
        {
            // Runs also when LoadAsset throws, which is the expected course here, so no bundle
            // stays open after a refused asset.
            bundle.Unload(false);
        }
    }

    /// <summary>
    /// Highest byte first, as PNG wants it: 16 becomes 0, 0, 0, 16 and -1 becomes four bytes of
    /// 255.
    /// </summary>
    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    private static byte[] Zip(string index, params (string Name, byte[] Bytes)[] data)
    {
        using var output = new MemoryStream();
        // The archive's directory is written only when the ZipArchive is disposed, so this block
        // must end before ToArray. leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            // In create mode only one entry may be open at a time, so each stream is closed before
            // the next entry is created.
            using (var s = zip.CreateEntry("index.json").Open())
            {
                s.Write(Encoding.UTF8.GetBytes(index));
            }
            foreach (var (name, bytes) in data)
            {
                using var s = zip.CreateEntry("data/" + name).Open();
                s.Write(bytes);
            }
        }
        return output.ToArray();
    }
}
