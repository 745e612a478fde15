using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

/// <summary>Time stamps (whole seconds since 1970-01-01 00:00 UTC) and duration texts.</summary>
public static partial class DataFormater
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds from the epoch to a local (or unspecified, taken as local) date-time, truncated toward zero.</summary>
    public static int ConvertDateTimeToTimeStamp(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : DateTime.SpecifyKind(time, DateTimeKind.Local).ToUniversalTime();
        return (int)(long)(utc - Epoch).TotalSeconds;
    }

    /// <summary>The local date-time <paramref name="timeStamp"/> seconds after the epoch.</summary>
    public static DateTime ConvertTimeStampToDateTime(int timeStamp) => Epoch.AddSeconds(timeStamp).ToLocalTime();

    /// <summary>The time stamp of this moment.</summary>
    public static int Now => ConvertDateTimeToTimeStamp(Clock.UtcNow);
}
