using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

/// <summary>
/// The calendar time the game reads (time away, play habits, the day of the first login), in the
/// forms the game keeps it. It reads the engine's <see cref="Clock"/>, which tests and
/// reproducible runs replace.
/// </summary>
public static class GameClock
{
    /// <summary>The time stamp (seconds since 1970 UTC) of this moment.</summary>
    public static int TimeStamp => DataFormater.ConvertDateTimeToTimeStamp(Clock.UtcNow);

    /// <summary>Now, in the machine's local time.</summary>
    public static DateTime LocalNow => Clock.LocalNow;

    /// <summary>Now, in universal time.</summary>
    public static DateTime UtcNow => Clock.UtcNow;
}
