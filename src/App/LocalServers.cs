using KnightLane.DevServer;
using KnightLane.DevServer.Packing;

namespace KnightLane.App;

/// <summary>
/// The development servers started inside the program when no version service is configured, so the
/// whole flow (version check, optional hot update, login, gate) works on a machine without a network.
/// </summary>
public static class LocalServers
{
    /// <summary>Starts them on loopback ports; with the content mode switch on, packs the update content first and serves it as the CDN.</summary>
    public static async Task<DevServers> StartAsync(AppSettings settings, string contentFolder, string dataFolder)
    {
        // The boot script sends the account line signed with the login's secret: these servers want it.
        var devSettings = new DevServerSettings { CdnUrls = settings.CdnUrls.Where(u => u.Length > 0).ToArray(), RequireAccountLine = true, Log = line => KnightLane.Engine.Logging.Log.Info("development server: " + line) };
        string updateSource = Path.Combine(contentFolder, settings.UpdateContent);
        if (settings.GameMode && devSettings.CdnUrls.Length == 0 && Directory.Exists(updateSource))
        {
            string packed = Path.Combine(dataFolder, "devcdn");
            using var key = SigningKey(dataFolder);
            ContentPacker.Pack(updateSource, packed, signing: new PackSigning(key, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            devSettings.CdnFolder = packed;
            devSettings.ContentPublicKey = ContentSignature.PublicKeyText(key);
        }
        return await DevServers.StartAsync(devSettings).ConfigureAwait(false);
    }

    /// <summary>The development content key of this data folder, made on first use; the private key never leaves the folder.</summary>
    private static System.Security.Cryptography.ECDsa SigningKey(string dataFolder)
    {
        string path = Path.Combine(dataFolder, "devcdn-signing-key.pem");
        return File.Exists(path) ? ContentSignature.ImportPrivateKey(File.ReadAllText(path)) : PackCommand.WriteNewKey(path);
    }

    /// <summary>The log line that says where they are (written once the log is set up).</summary>
    public static string Describe(DevServers servers) =>
        $"development servers on 127.0.0.1: version {servers.VersionServiceUrl}, login {servers.Login.Port}, gate {servers.Gate.Port}"
        + (servers.Cdn is null ? "" : $", CDN {servers.Cdn.BaseUrl}");
}
