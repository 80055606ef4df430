using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace KnightLane.App;

/// <summary>
/// Reads <see cref="AppSettings"/> from the configuration and refuses values it cannot use, each with one
/// line naming the setting (the option when it came from the command line) and the form expected.
/// </summary>
public static class SettingsReader
{
    /// <summary>Binds and checks every setting; <paramref name="optionNames"/> maps a setting given on the command line to its option.</summary>
    /// <exception cref="SettingsException">A value is malformed or names an unusable place.</exception>
    public static AppSettings Read(IConfiguration configuration, IReadOnlyDictionary<string, string> optionNames)
    {
        string Name(string key) => optionNames.TryGetValue(key, out string? option) ? option : key;
        string? Raw(string key) => configuration[key];
        var defaults = new AppSettings();

        // The values of a form the binder would refuse are checked first, for a line that names the form expected.
        bool gameMode = Boolean(Raw(nameof(AppSettings.GameMode)), Name(nameof(AppSettings.GameMode)), defaults.GameMode);
        int width = Whole(Raw(nameof(AppSettings.Width)), Name(nameof(AppSettings.Width)), defaults.Width, 1, 16384);
        int height = Whole(Raw(nameof(AppSettings.Height)), Name(nameof(AppSettings.Height)), defaults.Height, 1, 16384);
        double timeout = Seconds(Raw(nameof(AppSettings.NetworkTimeoutSeconds)), Name(nameof(AppSettings.NetworkTimeoutSeconds)), defaults.NetworkTimeoutSeconds);
        double idle = Number(Raw(nameof(AppSettings.NetworkIdleLimitSeconds)), Name(nameof(AppSettings.NetworkIdleLimitSeconds)), defaults.NetworkIdleLimitSeconds, 0, 86400, "a number of seconds from 0 (no limit) to 86400");
        double stall = Number(Raw(nameof(AppSettings.HttpStallSeconds)), Name(nameof(AppSettings.HttpStallSeconds)), defaults.HttpStallSeconds, 0.1, 3600, "a number of seconds from 0.1 to 3600");
        int tries = Whole(Raw(nameof(AppSettings.ReconnectTries)), Name(nameof(AppSettings.ReconnectTries)), defaults.ReconnectTries, 1, 1000);
        LogLevel level = Level(Raw(nameof(AppSettings.LogLevel)), Name(nameof(AppSettings.LogLevel)), defaults.LogLevel);
        long maxString = WholeLong(Raw(nameof(AppSettings.ScriptMaxStringLength)), Name(nameof(AppSettings.ScriptMaxStringLength)), defaults.ScriptMaxStringLength, 1, int.MaxValue, "bytes");
        long memory = WholeLong(Raw(nameof(AppSettings.ScriptMemoryLimit)), Name(nameof(AppSettings.ScriptMemoryLimit)), defaults.ScriptMemoryLimit, MinScriptMemory, 1L << 40, "bytes");
        long steps = WholeLong(Raw(nameof(AppSettings.ScriptPatternStepBudget)), Name(nameof(AppSettings.ScriptPatternStepBudget)), defaults.ScriptPatternStepBudget, 1, long.MaxValue, "matching steps");
        long bodyLimit = WholeLong(Raw(nameof(AppSettings.HttpBodyLimitBytes)), Name(nameof(AppSettings.HttpBodyLimitBytes)), defaults.HttpBodyLimitBytes, 1, long.MaxValue, "bytes");

        AppSettings settings;
        try
        {
            settings = configuration.Get<AppSettings>() ?? defaults;
        }
        catch (InvalidOperationException e)
        {
            throw new SettingsException(e.GetBaseException().Message);
        }

        (settings.GameMode, settings.Width, settings.Height) = (gameMode, width, height);
        (settings.NetworkTimeoutSeconds, settings.ReconnectTries, settings.LogLevel) = (timeout, tries, level);
        (settings.NetworkIdleLimitSeconds, settings.HttpStallSeconds) = (idle, stall);
        (settings.ScriptMaxStringLength, settings.ScriptMemoryLimit, settings.ScriptPatternStepBudget, settings.HttpBodyLimitBytes) = (maxString, memory, steps, bodyLimit);
        settings.CdnUrls = [.. settings.CdnUrls.Select(u => u ?? "")];
        Positive(settings.ScriptMaxArrayLength, Name(nameof(AppSettings.ScriptMaxArrayLength)), "a number of elements");
        Positive(settings.ScriptMaxObjectsPerFrame, Name(nameof(AppSettings.ScriptMaxObjectsPerFrame)), "a number of objects");
        Positive(settings.ScriptMaxObjects, Name(nameof(AppSettings.ScriptMaxObjects)), "a number of objects");

        SceneName(settings.Scene, Name(nameof(AppSettings.Scene)), allowEmpty: false);
        SceneName(settings.BootScene, Name(nameof(AppSettings.BootScene)), allowEmpty: true);
        HttpAddress(settings.VersionServiceUrl, Name(nameof(AppSettings.VersionServiceUrl)));
        for (int i = 0; i < settings.CdnUrls.Length; i++)
        {
            HttpAddress(settings.CdnUrls[i], $"{nameof(AppSettings.CdnUrls)}:{i}");
        }

        if (settings.ContentFolder.Length > 0 && !Directory.Exists(Path.Combine(settings.ContentFolder, "scenes")))
        {
            // Without scenes/ it is not content, and the store would index whatever the folder holds (all of "/").
            string what = File.Exists(settings.ContentFolder) ? "is a file" : Directory.Exists(settings.ContentFolder) ? "has no scenes/ folder" : "does not exist";
            throw new SettingsException($"{Name(nameof(AppSettings.ContentFolder))}: '{settings.ContentFolder}' {what}; expected a content folder laid out like src/Content (scenes/, warresource/)");
        }

        return settings;
    }

    /// <summary>The least Lua state memory limit taken: below it the state cannot even load its libraries.</summary>
    public const long MinScriptMemory = 16L * 1024 * 1024;

    /// <summary>The game-time limit of --time-limit: more than 0 seconds.</summary>
    public static double TimeLimit(double seconds) => double.IsFinite(seconds) && seconds > 0 ? seconds
        : throw new SettingsException(string.Create(CultureInfo.InvariantCulture, $"--time-limit: {seconds} is not usable; expected a number of game seconds, more than 0"));

    /// <summary>
    /// Checks the file of --json before the run: with --headless only, a file name, not a folder, in a place that can
    /// be written; found out at the end, after the whole battle, it would be too late.
    /// </summary>
    public static string? JsonPath(string? path, bool headless)
    {
        const string Expected = "expected the name of a file the program can write";
        if (path is null)
        {
            return null;
        }

        if (!headless)
        {
            throw new SettingsException("--json: the battle summary is written by headless runs only; add --headless, or leave out --json");
        }

        if (path.Trim().Length == 0)
        {
            throw new SettingsException($"--json: '{path}' is empty; {Expected}");
        }

        string full = Path.GetFullPath(path);
        if (Directory.Exists(full) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
        {
            throw new SettingsException($"--json: '{path}' is a folder; {Expected}");
        }

        bool existed = File.Exists(full);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new SettingsException($"--json: '{path}' cannot be written ({e.Message.TrimEnd('.')}); {Expected}");
        }

        return path;
    }

    private static void Positive(long value, string name, string expected)
    {
        if (value <= 0)
        {
            throw new SettingsException($"{name}: {value} is not positive; expected {expected}, more than 0");
        }
    }

    /// <summary>The frame count of --frames: 0 (until the window closes) or more.</summary>
    public static int Frames(int frames) => frames >= 0 ? frames
        : throw new SettingsException($"--frames: {frames} is negative; expected a whole number of frames, 0 or more (0 runs until the window closes)");

    /// <summary>Makes sure the data folder exists and can be written, so the settings, downloads and the log have a place.</summary>
    public static void CheckDataFolder(string folder, string name)
    {
        const string Expected = "expected a folder the program can create and write to";
        // Tested first because creating a directory over an existing file throws, and the user
        // would get a less direct message.
        if (File.Exists(folder))
        {
            throw new SettingsException($"{name}: '{folder}' is a file; {Expected}");
        }

        try
        {
            // Creates missing parent folders too, and does nothing when the folder is already
            // there.
            Directory.CreateDirectory(folder);
            // The process id keeps two running copies from writing and deleting the same probe
            // file.
            string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            // An existing folder may still be read-only, so only a real write settles it. A
            // failure to delete the probe is reported in the same way.
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new SettingsException($"{name}: '{folder}' cannot be written ({e.Message.TrimEnd('.')}); {Expected}");
        }
    }

    /// <summary>Refuses a data folder whose log folder's place holds a file: the log could never be written.</summary>
    public static void CheckLogFolderPlace(string logFolder, string name)
    {
        if (File.Exists(logFolder))
        {
            throw new SettingsException($"{name}: '{logFolder}' is a file where the log folder goes; expected a folder there, or nothing");
        }
    }

    /// <summary>
    /// Whether the log folder can be made and written, and its log file appended to. When it cannot (read-only), <paramref name="warnings"/> is told
    /// once and the run goes on without a log file, as the console may be all the user has.
    /// </summary>
    public static bool LogFolderUsable(string logFolder, string logFile, TextWriter warnings)
    {
        try
        {
            Directory.CreateDirectory(logFolder);
            string probe = Path.Combine(logFolder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            if (File.Exists(logFile))
            {
                using var append = new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.WriteLine($"KnightLane: the log folder '{logFolder}' cannot be written ({e.Message.TrimEnd('.')}); going on without a log file");
            return false;
        }
    }

    private static LogLevel Level(string? raw, string name, LogLevel fallback)
    {
        if (raw is null)
        {
            return fallback;
        }

        // Enum.TryParse also accepts numbers: 2 would pass as Information, and the int test
        // refuses it. IsDefined refuses values outside the enum. Names match in any letter case,
        // so warning gives Warning.
        return Enum.TryParse(raw.Trim(), ignoreCase: true, out LogLevel value) && Enum.IsDefined(value) && !int.TryParse(raw, out _) ? value
            : throw new SettingsException($"{name}: '{raw}' is not a log level; expected Debug, Information, Warning or Error");
    }

    private static bool Boolean(string? raw, string name, bool fallback)
    {
        if (raw is null)
        {
            return fallback;
        }

        // Takes true and false in any letter case; 1, yes and empty text are refused.
        return bool.TryParse(raw.Trim(), out bool value) ? value
            : throw new SettingsException($"{name}: '{raw}' is not a switch value; expected true or false");
    }

    private static int Whole(string? raw, string name, int fallback, int min, int max)
    {
        if (raw is null)
        {
            return fallback;
        }

        // Both limits are included: for a width, 1 and 16384 pass while 0 and 16385 are refused.
        // The invariant culture makes the result independent of the machine's locale, and a
        // thousands separator, as in 1,280, is refused. Only given text is checked; the fallback
        // is returned as it is.
        return int.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max ? value
            : throw new SettingsException($"{name}: '{raw}' is not usable; expected a whole number from {min} to {max}");
    }

    /// <summary>
    /// The decimal sign is a point in every locale: 2.5 passes and 2,5 is refused. NaN fails both
    /// comparisons and infinity the upper one, so the result is a finite number or the fallback.
    /// </summary>
    private static double Seconds(string? raw, string name, double fallback)
    {
        if (raw is null)
        {
            return fallback;
        }

        // Above 11 s the silent reset of an unanswered line would come first and the loss would go unreported.
        return double.TryParse(raw.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value >= 0.1 && value <= 11 ? value
            : throw new SettingsException($"{name}: '{raw}' is not usable; expected a number of seconds from 0.1 to 11");
    }

    private static long WholeLong(string? raw, string name, long fallback, long min, long max, string unit)
    {
        if (raw is null)
        {
            return fallback;
        }

        return long.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) && value >= min && value <= max ? value
            : throw new SettingsException(string.Create(CultureInfo.InvariantCulture, $"{name}: '{raw}' is not usable; expected a whole number of {unit} from {min} to {max}"));
    }

    private static double Number(string? raw, string name, double fallback, double min, double max, string expected)
    {
        if (raw is null)
        {
            return fallback;
        }

        return double.TryParse(raw.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value >= min && value <= max ? value
            : throw new SettingsException($"{name}: '{raw}' is not usable; expected {expected}");
    }

    private static void SceneName(string scene, string name, bool allowEmpty)
    {
        // Both kinds of slash are refused on every platform, so a name cannot point outside its
        // folder: demo passes, while ../demo, a/b and .. do not. Whether the scene exists is not
        // checked here.
        bool plain = scene.Length > 0 && scene.IndexOfAny(['/', '\\', ':', '\0']) < 0 && scene != "." && scene != "..";
        if (!plain && !(allowEmpty && scene.Length == 0))
        {
            throw new SettingsException($"{name}: '{scene}' is not a scene name; expected the name of a file in the content's scenes/ folder, without folders or extension (for example demo)");
        }
    }

    private static void HttpAddress(string url, string name)
    {
        // An empty address means none is configured, which is allowed.
        if (url.Length == 0)
        {
            return;
        }

        // Checks the form only and contacts nothing. The scheme test matters because
        // localhost:8080 parses as an absolute address whose scheme is localhost, and it is
        // refused there.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            throw new SettingsException($"{name}: '{url}' is not a web address; expected http://host:port (or https://)");
        }
    }
}
