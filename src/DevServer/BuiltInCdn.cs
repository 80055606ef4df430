using KnightLane.DevServer.Packing;

namespace KnightLane.DevServer;

/// <summary>
/// The built-in update content ("Content/warresource2" beside the program) packed into a scratch folder for
/// the CDN, so that a client with the content switch on has something to fetch; the folder goes with it.
/// The lists are signed with a key pair made for this run (its private half stays in the folder).
/// </summary>
public sealed class BuiltInCdn : IDisposable
{
    private readonly string root;

    private BuiltInCdn(string root, string folder, string publicKey)
    {
        this.root = root;
        Folder = folder;
        PublicKey = publicKey;
    }

    /// <summary>The public key the served lists verify with: the client's ContentPublicKey setting.</summary>
    public string PublicKey { get; }

    /// <summary>The packed folder to serve.</summary>
    public string Folder { get; }

    /// <summary>Packs <paramref name="source"/>; null when there is no such folder.</summary>
    public static BuiltInCdn? Pack(string source)
    {
        if (!Directory.Exists(source))
        {
            return null;
        }

        string folder = Directory.CreateTempSubdirectory("knightlane-devcdn-").FullName;
        using var key = PackCommand.WriteNewKey(Path.Combine(folder, "signing-key.pem"));
        ContentPacker.Pack(source, Path.Combine(folder, "published"), signing: new PackSigning(key, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        return new BuiltInCdn(folder, Path.Combine(folder, "published"), ContentSignature.PublicKeyText(key));
    }

    /// <summary>Where the built-in update content lies beside the program.</summary>
    public static string DefaultSource => Path.Combine(AppContext.BaseDirectory, "Content", "warresource2");

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
            // a scratch folder left behind in the temporary folder does no harm
        }
    }
}
