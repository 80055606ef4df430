using KnightLane.DevServer.Packing;

namespace KnightLane.DevServer;

/// <summary>
/// The built-in update content ("Content/warresource2" beside the program) packed into a scratch folder for
/// the CDN, so that a client with the content switch on has something to fetch; the folder goes with it.
/// </summary>
public sealed class BuiltInCdn : IDisposable
{
    private BuiltInCdn(string folder) => Folder = folder;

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
        ContentPacker.Pack(source, folder);
        return new BuiltInCdn(folder);
    }

    /// <summary>Where the built-in update content lies beside the program.</summary>
    public static string DefaultSource => Path.Combine(AppContext.BaseDirectory, "Content", "warresource2");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // a scratch folder left behind in the temporary folder does no harm
        }
    }
}
