using System.Globalization;

namespace BrelGameEngine.GameEngine.Network.Tools;

/// <summary>The server-corrected clock: <see cref="MyDateTime"/> minus the local-to-server difference.</summary>
public static class TimeManager
{
    private static readonly long Ticks2000 = new DateTime(2000, 1, 1, 0, 0, 0).Ticks;

    /// <summary>The current scene's local time minus server time, in ticks of 100 ns; set by the scripts.</summary>
    public static long LocalTimeSubServerTime
    {
        get => LocalClockState.Current.LocalTimeSubServerTime;
        set => LocalClockState.Writable.LocalTimeSubServerTime = value;
    }

    /// <summary>Server-corrected milliseconds since 1970-01-01 08:00.</summary>
    public static long GetCorrectLocalTime() => (MyDateTime.Now().Ticks - LocalTimeSubServerTime - MyDateTime.Before1970Ticks) / 10000;

    /// <summary>Server-corrected milliseconds since 2000-01-01 00:00.</summary>
    public static long GetTimeStamp() => (MyDateTime.Now().Ticks - LocalTimeSubServerTime - Ticks2000) / 10000;

    public static DateTime GetCorrectDateTime() => new(MyDateTime.Now().Ticks - LocalTimeSubServerTime);

    /// <summary>Milliseconds since 0001-01-01 of the parsed time, server-corrected.</summary>
    /// <exception cref="FormatException">The text is not a date and time.</exception>
    public static long GetTimeStampByStr(string time) =>
        (DateTime.Parse(time, CultureInfo.CurrentCulture).Ticks - LocalTimeSubServerTime) / 10000;
}
