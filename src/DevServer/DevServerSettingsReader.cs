using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace KnightLane.DevServer;

/// <summary>
/// Binds <see cref="DevServerSettings"/> and refuses values the servers cannot use, each with one line naming the
/// setting and the form expected: a read time-out that is not a positive span would drop every client, a port out of
/// range or a host that is not an address would fail deep inside the start.
/// </summary>
public static class DevServerSettingsReader
{
    /// <exception cref="FormatException">A value is malformed or out of range; the message names the setting.</exception>
    public static DevServerSettings Read(IConfiguration config, Action<string>? log)
    {
        string host = config[nameof(DevServerSettings.Host)] ?? "127.0.0.1";
        if (!IPAddress.TryParse(host.Trim(), out _))
        {
            throw new FormatException($"--Host: '{host}' is not an IP address; expected one such as 127.0.0.1 or ::1");
        }

        foreach (string port in (string[])[nameof(DevServerSettings.VersionPort), nameof(DevServerSettings.LoginPort), nameof(DevServerSettings.GatePort)])
        {
            if (config[port] is { } raw && !(int.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value is >= 0 and <= 65535))
            {
                throw new FormatException($"--{port}: '{raw}' is not a port; expected a whole number from 0 (any free port) to 65535");
            }
        }

        if (config[nameof(DevServerSettings.ReadTimeOut)] is { } timeout
            && !(TimeSpan.TryParse(timeout.Trim(), CultureInfo.InvariantCulture, out TimeSpan span) && span > TimeSpan.Zero && span <= TimeSpan.FromDays(1)))
        {
            throw new FormatException($"--{nameof(DevServerSettings.ReadTimeOut)}: '{timeout}' is not usable; expected a time span above zero and at most a day, as hh:mm:ss (00:00:10)");
        }

        var settings = new DevServerSettings { Log = log };
        try
        {
            config.Bind(settings);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException(e.GetBaseException().Message.ReplaceLineEndings(" "), e);
        }

        settings.Host = settings.Host.Trim();
        return settings;
    }
}
