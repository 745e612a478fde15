using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Utilities;

public static partial class DataFormater
{
    /// <summary>The time stamp of the given date at 00:00.</summary>
    public static int GetDayTimeStamp(DateTime dateTime) => ConvertDateTimeToTimeStamp(dateTime.Date);

    /// <summary>The time stamp of the first day of the date's month at 00:00.</summary>
    public static int GetMonthTimeStamp(DateTime dateTime) =>
        ConvertDateTimeToTimeStamp(new DateTime(dateTime.Year, dateTime.Month, 1, 0, 0, 0, dateTime.Kind));

    /// <summary>The next daily refresh after <paramref name="timeStamp"/>: today at the begin hour, or tomorrow once it has passed.</summary>
    public static int GetDayRefreshTime(int timeStamp, int dayBeginHour)
    {
        if (dayBeginHour < 0) dayBeginHour += 24;
        var time = ConvertTimeStampToDateTime(timeStamp);
        var day = time.Date;
        if (time.Hour >= dayBeginHour) day = day.AddDays(1);
        return ConvertDateTimeToTimeStamp(day.AddHours(dayBeginHour));
    }

    /// <summary>The next weekly refresh after <paramref name="timeStamp"/>, on a Monday at the begin hour.</summary>
    public static int GetWeekRefreshTime(int timeStamp, int dayBeginHour)
    {
        if (dayBeginHour < 0) dayBeginHour += 24;
        var time = ConvertTimeStampToDateTime(timeStamp);
        var day = time.Date;
        int dayOfWeek = (int)day.DayOfWeek; // Sunday = 0
        if (day.DayOfWeek != DayOfWeek.Monday) day = day.AddDays(7 - (dayOfWeek + 6) % 7);
        else if (time.Hour >= dayBeginHour) day = day.AddDays(7);
        return ConvertDateTimeToTimeStamp(day.AddHours(dayBeginHour));
    }

    /// <summary>"hh:mm:ss" with every whole hour counted (no wrap at a day).</summary>
    public static string FormatDigitalClock(long timestamp)
    {
        if (timestamp < 0) timestamp = 0;
        long hours = timestamp / 3600;
        long minutes = timestamp % 3600 / 60;
        long seconds = timestamp % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, minutes, seconds);
    }

    public static string ToTimeString(double seconds) => ToTimeString(SecondsToSpan(seconds));

    /// <summary>A countdown text: "1d 01h" from a day on, "1:00:00" from an hour on, "00:59" below.</summary>
    public static string ToTimeString(TimeSpan duration)
    {
        if (duration < TimeSpan.Zero) duration = TimeSpan.Zero;
        var c = CultureInfo.InvariantCulture;
        if (duration.Days >= 10) return string.Format(c, "{0:D2}d {1:D2}h", duration.Days, duration.Hours);
        if (duration.Days >= 1) return string.Format(c, "{0:D1}d {1:D2}h", duration.Days, duration.Hours);
        if (duration.Hours >= 10) return string.Format(c, "{0:D2}:{1:D2}:{2:D2}", duration.Hours, duration.Minutes, duration.Seconds);
        if (duration.Hours >= 1) return string.Format(c, "{0:D1}:{1:D2}:{2:D2}", duration.Hours, duration.Minutes, duration.Seconds);
        return string.Format(c, "{0:D2}:{1:D2}", duration.Minutes, duration.Seconds);
    }

    public static string ToTimeTitleString(double seconds) => ToTimeTitleString(SecondsToSpan(seconds));

    /// <summary>A duration in words: days and hours, hours and minutes, minutes, or seconds.</summary>
    public static string ToTimeTitleString(TimeSpan duration)
    {
        if (duration < TimeSpan.Zero) duration = TimeSpan.Zero;
        var c = CultureInfo.InvariantCulture;
        if (duration.Days >= 10) return string.Format(c, "{0:D2}Day {1:D2}Hour", duration.Days, duration.Hours);
        if (duration.Days >= 1) return string.Format(c, "{0:D1}Day {1:D2}Hour", duration.Days, duration.Hours);
        if (duration.Hours >= 10) return string.Format(c, "{0:D2}Hour {1:D2}Min", duration.Hours, duration.Minutes);
        if (duration.Hours >= 1) return string.Format(c, "{0:D1}Hour {1:D2}Min", duration.Hours, duration.Minutes);
        if (duration.Minutes >= 10) return string.Format(c, "{0:D2}Min", duration.Minutes);
        if (duration.Minutes >= 1) return string.Format(c, "{0:D1}Min", duration.Minutes);
        return string.Format(c, "{0:D2}Decond", duration.Seconds);
    }

    /// <summary>
    /// A colour from "RRGGBB" or "RRGGBBAA" (any "#" and "0x" are removed first); alpha is opaque
    /// unless exactly eight digits are given. Text that is not such a colour is logged and gives white.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        var digits = (hex ?? "").Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (digits.Length >= 6
            && TryHexPair(digits, 0, out byte r) && TryHexPair(digits, 2, out byte g) && TryHexPair(digits, 4, out byte b))
        {
            byte a = 255;
            if (digits.Length != 8 || TryHexPair(digits, 6, out a)) return Color.FromBytes(r, g, b, a);
        }
        LDebug.LogError("DataFormater", "'" + hex + "' is not a hex colour; white is used");
        return Color.White;
    }

    private static bool TryHexPair(string digits, int start, out byte value) =>
        byte.TryParse(digits.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    private static TimeSpan SecondsToSpan(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return TimeSpan.Zero;
        if (seconds >= TimeSpan.MaxValue.TotalSeconds) return TimeSpan.MaxValue;
        return TimeSpan.FromSeconds(Math.Floor(seconds));
    }
}
