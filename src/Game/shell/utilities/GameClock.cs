using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

/// <summary>
/// The wall clock the game reads for calendar time (time away, play habits). Tests set
/// <see cref="Now"/> to a clock they own; every runtime reset puts the real clock back.
/// </summary>
public static class GameClock
{
    private static readonly Func<DateTime> RealClock = static () => DateTime.Now;
    private static Func<DateTime> _now = RealClock;

    static GameClock() => Runtime.RegisterPermanentStaticReset(static () => _now = RealClock);

    /// <summary>The local date-time of this moment.</summary>
    public static Func<DateTime> Now
    {
        get => _now;
        set
        {
            _now = value ?? RealClock;
        }
    }

    /// <summary>The time stamp (seconds since 1970 UTC) of this moment.</summary>
    public static int TimeStamp => DataFormater.ConvertDateTimeToTimeStamp(LocalNow);

    public static DateTime LocalNow
    {
        get
        {
            var now = _now();
            return now.Kind == DateTimeKind.Utc ? now.ToLocalTime() : now;
        }
    }

    public static DateTime UtcNow
    {
        get
        {
            var now = _now();
            return now.Kind == DateTimeKind.Utc ? now : DateTime.SpecifyKind(now, DateTimeKind.Local).ToUniversalTime();
        }
    }
}
