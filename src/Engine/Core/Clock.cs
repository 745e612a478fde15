namespace Zephyrine.Engine;

/// <summary>
/// The wall clock: the one place the calendar date and time are read. Tests and reproducible
/// runs replace it (<see cref="Set"/>, <c>StartAt</c>); a runtime reset puts the
/// system clock back. Durations are measured with a <see cref="System.Diagnostics.Stopwatch"/>,
/// never with this clock.
/// </summary>
#if ZEPHYRINE_DEV_SERVER
internal
#else
public
#endif
static class Clock
{
    private static Func<DateTime>? _source;

    /// <summary>Now, in universal time.</summary>
    public static DateTime UtcNow
    {
        get
        {
            var source = _source;
#pragma warning disable RS0030 // the clock itself reads the system clock
            if (source == null) return DateTime.UtcNow;
#pragma warning restore RS0030
            var now = source();
            return now.Kind switch
            {
                DateTimeKind.Utc => now,
                DateTimeKind.Local => now.ToUniversalTime(),
                _ => DateTime.SpecifyKind(now, DateTimeKind.Local).ToUniversalTime(),
            };
        }
    }

    /// <summary>Now, in the machine's local time.</summary>
    public static DateTime LocalNow => UtcNow.ToLocalTime();

    /// <summary>Now, with its offset from universal time (zero).</summary>
    public static DateTimeOffset UtcNowOffset => new(UtcNow, TimeSpan.Zero);

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static long UnixSeconds => UtcNowOffset.ToUnixTimeSeconds();

    /// <summary>Whether something other than the system clock answers.</summary>
    public static bool IsReplaced => _source != null;

    /// <summary>
    /// Reads the time from <paramref name="source"/> from now on: a universal, local or unspecified
    /// (taken as local) date-time. Null puts the system clock back.
    /// </summary>
    public static void Set(Func<DateTime>? source) => _source = source;

    /// <summary>What answers now: null for the system clock (a session recorder reads through it).</summary>
    public static Func<DateTime>? Source => _source;

#if !ZEPHYRINE_DEV_SERVER
    /// <summary>
    /// The clock stands at <paramref name="start"/> now and then moves with the frames' unscaled
    /// time, so a run with a fixed frame step sees the same dates every time it is made.
    /// </summary>
    public static void StartAt(DateTimeOffset start)
    {
        var origin = start.UtcDateTime;
        double startSeconds = Time.UnscaledTimeValue;
        _source = () => origin.AddSeconds(Time.UnscaledTimeValue - startSeconds);
    }

    /// <summary>Back to the system clock; part of <see cref="Runtime.Reset"/>.</summary>
    internal static void Reset() => _source = null;
#endif
}
