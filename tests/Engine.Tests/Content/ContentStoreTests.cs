/*
 * Checks what the content store keeps between loads, using a temporary folder that is made for the
 * test and deleted after it.
 */
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;
using KnightLane.Tests.Shared;

namespace KnightLane.Engine.Tests.Content;

public sealed class ContentStoreTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kl-store").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// A file that cannot be parsed gives null and one logged error, but the failure is not
    /// remembered: once the file is corrected, the same store loads it. Only a successful load is
    /// kept, so later calls return the same object.
    /// </summary>
    [Fact]
    public void A_failed_read_was_cached_as_missing_forever()
    {
        using var log = new LogCapture();
        string file = Path.Combine(root, "warresource", "red.mat");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{ not json");
        var store = new ContentStore(root);

        Assert.Null(store.Load<Material>("warresource/red"));
        Assert.Contains("could not be read", Assert.Single(log.Errors), StringComparison.Ordinal);

        // The same path is overwritten and the same store is used, so a remembered failure would
        // show up as null here.
        File.WriteAllText(file, """{"shader": "Standard", "color": [1, 0, 0, 1]}""");
        Assert.NotNull(store.Load<Material>("warresource/red")); // read again once fixed
        Assert.Same(store.Load<Material>("warresource/red"), store.Load<Material>("warresource/red")); // and kept from then on
    }
}
