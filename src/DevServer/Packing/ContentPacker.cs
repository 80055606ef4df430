/*
 * Turns a plan and its source files into the folder tree a content server hands out. Pack reads
 * the plan, BuildBundles checks it and makes the bundles in memory, and Publish then writes the
 * index files of each platform, signed if a key is given. The checks in BuildBundles come before
 * the first write, so a plan that fails them leaves an earlier output untouched.
 */
using System.Text;
using KnightLane.Engine.Content;
using KnightLane.Engine.Services;

namespace KnightLane.DevServer.Packing;

/// <summary>
/// Builds published content from a content folder: for each platform, below
/// OUT_DIR/AssetBundles/PLATFORM/, every bundle of the plan, the root bundle named after the platform
/// (its asset "AssetBundleManifest" lists every bundle and its dependencies), its ".manifest" text
/// companion, and "versions.txt" with one "path#version" line per bundle, the version being the
/// lower-case hex SHA-256 of the bundle file. With a signing key, each of the root bundle, its
/// companion and "versions.txt" gets a detached signature "NAME.sig" covering its bytes and the release.
/// </summary>
public static class ContentPacker
{
    /// <summary>Platforms packed when neither the plan nor the caller names any.</summary>
    public static readonly IReadOnlyList<string> DefaultPlatforms = ["Android", "IOS", "Windows", "OSX", "Linux"];

    public static PackResult Pack(string sourceDir, string outDir, IReadOnlyList<string>? platforms = null, PackSigning? signing = null)
    {
        string source = Path.GetFullPath(sourceDir);
        var plan = PackPlan.Read(source);
        // The caller's platforms win over the plan's, and those over the defaults; an empty list
        // counts as none.
        var targets = platforms is { Count: > 0 } ? platforms : plan.Platforms.Count > 0 ? plan.Platforms : DefaultPlatforms;
        // Built once: each platform folder gets the same bytes, hence one version list for all.
        var built = BuildBundles(source, plan, targets);
        var manifest = new AssetBundleManifest(plan.Bundles.Select(b => (b.Name, (IReadOnlyList<string>)b.Dependencies)));
        var versions = built.Select(b => new KeyValuePair<string, string>(b.Name, VersionDigest.Of(b.Bytes))).ToList();
        var folders = new List<string>();
        foreach (var platform in targets)
        {
            string folder = Path.Combine(Path.GetFullPath(outDir), AppConst.AssetBundles, platform);
            foreach (var (name, bytes) in built)
            {
                AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes);
            }
            // The index files follow the bundles, so in a fresh folder they do not name a bundle
            // that is still to be written.
            Publish(folder, platform, AssetBundleWriter.WriteRoot(platform, manifest), signing);
            Publish(folder, platform + ".manifest", Encoding.UTF8.GetBytes(manifest.ToText()), signing);
            Publish(folder, "versions.txt", Encoding.UTF8.GetBytes(string.Concat(versions.Select(v => v.Key + "#" + v.Value + "\n"))), signing);
            folders.Add(folder);
        }
        return new PackResult(folders, versions);
    }

    private static void Publish(string folder, string name, byte[] bytes, PackSigning? signing)
    {
        AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes);
        if (signing is not null)
        {
            AtomicFile.WriteAllText(Path.Combine(folder, name + ContentSignature.Extension), ContentSignature.Sign(signing.Key, name, signing.Release, bytes));
        }
    }

    private static List<(string Name, byte[] Bytes)> BuildBundles(string source, PackPlan plan, IReadOnlyList<string> platforms)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in plan.Bundles)
        {
            Require(ContentRelativePath.Problem(b.Name) is null, $"bundle name: {ContentRelativePath.Problem(b.Name)}");
            Require(names.Add(b.Name), $"bundle '{b.Name}' is named twice");
            // These names share the folder with the bundles: packing for Android reserves
            // "Android" and "Android.manifest", which Publish would otherwise write over a bundle.
            Require(b.Name != "versions.txt" && !platforms.Any(p => b.Name == p || b.Name == p + ".manifest"), $"bundle name '{b.Name}' is taken by the root manifest or the version list");
        }
        // A second pass, because a bundle may depend on one listed after it.
        foreach (var b in plan.Bundles)
        {
            foreach (var d in b.Dependencies)
            {
                Require(names.Contains(d), $"bundle '{b.Name}' depends on '{d}', which the plan does not build");
            }
        }
        // Assets is lazy, so its checks and file reads happen while each bundle is made here.
        return [.. plan.Bundles.Select(b => (b.Name, AssetBundleWriter.Write(b.Name, Assets(source, b))))];
    }

    private static IEnumerable<(string, AssetKind, byte[])> Assets(string source, PackBundle bundle)
    {
        var files = new List<string>();
        foreach (var entry in bundle.Files)
        {
            Require(ContentRelativePath.Problem(entry) is null, $"bundle '{bundle.Name}': file {ContentRelativePath.Problem(entry)}");
            string full = Path.GetFullPath(Path.Combine(source, entry));
            if (Directory.Exists(full))
            {
                // Directory enumeration promises no order, so the ordinal sort keeps the order of
                // assets, and the bundle bytes and SHA-256 version that rest on it, steady between
                // runs.
                files.AddRange(Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
            }
            else
            {
                Require(File.Exists(full), $"bundle '{bundle.Name}': no file '{entry}' in {source}");
                files.Add(full);
            }
        }
        foreach (var file in files)
        {
            // Asset names are relative to the source and use forward slashes: /src/ui/a.png below
            // /src becomes "ui/a.png".
            string name = Path.GetRelativePath(source, file).Replace('\\', '/');
            var kind = AssetKinds.FromFileName(name);
            // One file of unknown type in a listed folder fails the whole pack.
            Require(kind is not null, $"bundle '{bundle.Name}': '{name}' has an extension no loader reads");
            yield return (name, kind!.Value, File.ReadAllBytes(file));
        }
    }

    /// <summary>
    /// The message is built even when the condition holds, so its parts must not throw; PackCommand
    /// reports the exception and returns 1.
    /// </summary>
    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidDataException(problem);
        }
    }
}
