using System.Security.Cryptography;
using System.Text;

namespace KnightLane.Engine.Services;

/// <summary>
/// Who the program says it runs as: the platform name (a setting may choose another identity, such as
/// "Android") and a stable device id that never reveals the machine's own identifier.
/// </summary>
public static class PlatformInfo
{
    private static string? deviceId;

    /// <summary>Overrides the platform name for the current scene (<see cref="SceneServices.PlatformOverride"/>); null means the real platform.</summary>
    public static string? PlatformOverride
    {
        get => Scene.Current?.Services.PlatformOverride;
        set => SceneServices.OfCurrentScene().PlatformOverride = value;
    }

    /// <summary>The running platform's name: "Windows", "OSX", "Linux", "IOS", "Android", or the override.</summary>
    public static string PlatformName => PlatformOverride ?? RealPlatformName;

    /// <summary>The name of the platform the program really runs on, whatever the override.</summary>
    public static string RealPlatformName =>
        OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsIOS() ? "IOS"
        : OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsMacOS() ? "OSX"
        : "Linux";

    /// <summary>A stable id of this device: the SHA-256 of the machine id (hex, 32 digits), never the raw id.</summary>
    public static string DeviceId => deviceId ??= ComputeDeviceId();

    /// <summary>Sets the device id (tests, or a user who wants another).</summary>
    public static void SetDeviceId(string? id) => deviceId = id;

    /// <summary>Whether the current scene's game asked to end; the runner watches it.</summary>
    public static bool QuitRequested => Scene.Current?.Services.QuitRequested ?? false;

    /// <summary>Ends the program at the end of the current frame.</summary>
    public static void Quit() => SceneServices.OfCurrentScene().RequestQuit();

    private static string ComputeDeviceId() => ComputeDeviceId(["/etc/machine-id", "/var/lib/dbus/machine-id"]);

    /// <summary>The device id from the first of <paramref name="idFiles"/> that exists, else from the machine and user names.</summary>
    internal static string ComputeDeviceId(IEnumerable<string> idFiles)
    {
        string raw = "";
        foreach (var file in idFiles)
        {
            if (File.Exists(file))
            {
                raw = File.ReadAllText(file).Trim();
                break;
            }
        }
        if (raw.Length == 0)
        {
            raw = Environment.MachineName + "/" + Environment.UserName;
        }
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("KnightLane device:" + raw));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}
