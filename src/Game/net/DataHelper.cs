using System.Globalization;

namespace Tools;

/// <summary>Time conversions and byte helpers shared by the network and content code.</summary>
public static class DataHelper
{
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

    public static void CopyBytes(byte[] copyTo, int offsetTo, byte[] copyFrom, int offsetFrom, int count) =>
        Buffer.BlockCopy(copyFrom, offsetFrom, copyTo, offsetTo, count);
}
