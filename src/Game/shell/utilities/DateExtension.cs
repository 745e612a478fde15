namespace Zephyrine.Game.Shell.Utilities;

public static class DateExtension
{
    /// <summary>The time stamp of the date at 00:00.</summary>
    public static int DateToDayTimeStamp(this DateTime origin) => DataFormater.GetDayTimeStamp(origin);
}
