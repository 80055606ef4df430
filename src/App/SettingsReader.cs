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
        int tries = Whole(Raw(nameof(AppSettings.ReconnectTries)), Name(nameof(AppSettings.ReconnectTries)), defaults.ReconnectTries, 1, 1000);
        LogLevel level = Level(Raw(nameof(AppSettings.LogLevel)), Name(nameof(AppSettings.LogLevel)), defaults.LogLevel);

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
        settings.CdnUrls = [.. settings.CdnUrls.Select(u => u ?? "")];
        if (settings.HttpBodyLimitBytes <= 0)
        {
            throw new SettingsException($"{Name(nameof(AppSettings.HttpBodyLimitBytes))}: {settings.HttpBodyLimitBytes} is not positive; expected a number of bytes, more than 0");
        }

        Positive(settings.ScriptMaxStringLength, Name(nameof(AppSettings.ScriptMaxStringLength)), "a number of bytes");
        Positive(settings.ScriptMemoryLimit, Name(nameof(AppSettings.ScriptMemoryLimit)), "a number of bytes");
        Positive(settings.ScriptPatternStepBudget, Name(nameof(AppSettings.ScriptPatternStepBudget)), "a number of matching steps");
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

        if (settings.ContentFolder.Length > 0 && !Directory.Exists(settings.ContentFolder))
        {
            string what = File.Exists(settings.ContentFolder) ? "is a file" : "does not exist";
            throw new SettingsException($"{Name(nameof(AppSettings.ContentFolder))}: '{settings.ContentFolder}' {what}; expected a content folder laid out like src/Content (scenes/, warresource/)");
        }

        return settings;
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
        if (File.Exists(folder))
        {
            throw new SettingsException($"{name}: '{folder}' is a file; {Expected}");
        }

        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new SettingsException($"{name}: '{folder}' cannot be written ({e.Message.TrimEnd('.')}); {Expected}");
        }
    }

    private static LogLevel Level(string? raw, string name, LogLevel fallback)
    {
        if (raw is null)
        {
            return fallback;
        }

        return Enum.TryParse(raw.Trim(), ignoreCase: true, out LogLevel value) && Enum.IsDefined(value) && !int.TryParse(raw, out _) ? value
            : throw new SettingsException($"{name}: '{raw}' is not a log level; expected Debug, Information, Warning or Error");
    }

    private static bool Boolean(string? raw, string name, bool fallback)
    {
        if (raw is null)
        {
            return fallback;
        }

        return bool.TryParse(raw.Trim(), out bool value) ? value
            : throw new SettingsException($"{name}: '{raw}' is not a switch value; expected true or false");
    }

    private static int Whole(string? raw, string name, int fallback, int min, int max)
    {
        if (raw is null)
        {
            return fallback;
        }

        return int.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max ? value
            : throw new SettingsException($"{name}: '{raw}' is not usable; expected a whole number from {min} to {max}");
    }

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

    private static void SceneName(string scene, string name, bool allowEmpty)
    {
        bool plain = scene.Length > 0 && scene.IndexOfAny(['/', '\\', ':', '\0']) < 0 && scene != "." && scene != "..";
        if (!plain && !(allowEmpty && scene.Length == 0))
        {
            throw new SettingsException($"{name}: '{scene}' is not a scene name; expected the name of a file in the content's scenes/ folder, without folders or extension (for example demo)");
        }
    }

    private static void HttpAddress(string url, string name)
    {
        if (url.Length == 0)
        {
            return;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            throw new SettingsException($"{name}: '{url}' is not a web address; expected http://host:port (or https://)");
        }
    }
}
