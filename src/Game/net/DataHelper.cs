using System.Globalization;
using KnightLane.Engine;
using KnightLane.Engine.Services;

namespace Tools;

/// <summary>Device id, platform name, content paths, time conversions and byte helpers.</summary>
public static class DataHelper
{
    /// <summary>The fixed device id of desktop development platforms.</summary>
    public const string DesktopDeviceID = "qpaceybtkyzn0";

    /// <summary>"qpaceybtkyzn0" on "Windows" and "OSX"; otherwise the engine's stable device id.</summary>
    public static string DeviceID => PathformName is "Windows" or "OSX" ? DesktopDeviceID : PlatformInfo.DeviceId;

    /// <summary>
    /// The platform name of the content: the engine's <see cref="PlatformInfo.PlatformName"/> ("Windows", "Linux",
    /// "IOS", "Android", or the identity a setting chose), except that the macOS desktop player has none (empty).
    /// </summary>
    public static string PathformName => PlatformInfo.PlatformOverride
        ?? (PlatformInfo.RealPlatformName is "OSX" ? string.Empty : PlatformInfo.RealPlatformName);

    /// <summary>Local content paths: the platform bundle folder and "assets/warresource/" below it; a new record each time.</summary>
    public static PathInfo PathValue => new()
    {
        rootPath = BundleFolderOf(PathformName),
        filePath = "assets/warresource/",
    };

    /// <summary>The bundle folder of a platform: the data folder followed by "/StreamingAssets/AssetBundles/", the platform name and "/".</summary>
    public static string BundleFolderOf(string platform)
    {
        string baseFolder = OperatingSystem.IsWindows() && PlatformInfo.PlatformOverride is null
            ? AppContext.BaseDirectory.TrimEnd('/', '\\')
            : AppFolders.Current.PersistentDataPath.TrimEnd('/', '\\');
        return baseFolder + "/" + AppConst.AssetDir + "/" + AppConst.AssetBundles + "/" + platform + "/";
    }

    public static string DataPath
    {
        get
        {
            PathInfo path = PathValue;
            return path.rootPath + path.filePath;
        }
    }

    /// <summary>Milliseconds from 0001-01-01 to 1970-01-01 08:00, the base of the Unix-style clocks.</summary>
    public static readonly long UnixStartTicks = ConvertToTicks("1970-01-01 08:00");

    /// <summary>Milliseconds since 0001-01-01 of a parsed date and time; 0 when the text does not parse.</summary>
    public static long ConvertToTicks(string str)
    {
        return DateTime.TryParse(str, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime value)
            || DateTime.TryParse(str, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
            ? value.Ticks / TimeSpan.TicksPerMillisecond
            : 0;
    }

    /// <summary>Seconds since 1970-01-01 08:00 of a time in milliseconds since 0001-01-01.</summary>
    public static long SysTicksToUnixSeconds(long ticks) => (ticks - UnixStartTicks) / 1000;

    /// <summary>Seconds since 1970-01-01 08:00 local time.</summary>
    public static long UnixSecondsNow() => SysTicksToUnixSeconds(DateTime.Now.Ticks / TimeSpan.TicksPerMillisecond);

    /// <summary>The game-time clock in milliseconds; the same clock as <see cref="ToolManager.UnixMSecondsNow"/>.</summary>
    public static long UnixMSecondsNow() => ToolManager.UnixMSecondsNow();

    public static void CopyBytes(byte[] copyTo, int offsetTo, byte[] copyFrom, int offsetFrom, int count) =>
        Buffer.BlockCopy(copyFrom, offsetFrom, copyTo, offsetTo, count);
}
