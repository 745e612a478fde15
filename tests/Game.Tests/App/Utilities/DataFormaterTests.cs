/*
 * Tests conversions between seconds, time stamps, display text and colours. Most cases are tables
 * of input and expected output for static methods that need no scene; only the bad-colour test
 * opens a TestWorld, to capture the logged error. Calendar cases build both the input and the
 * expected stamp with Stamp, so they don't depend on the machine's time zone.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.AppShell.Utilities;

public class DataFormaterTests
{
    /// <summary>
    /// Fractions are cut, so 59.9 shows 59, and negatives count as 0. Hours appear from 3600. Past
    /// a day only days and hours remain: 90000 = 86400 + 3600 gives "1d 01h".
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(59.9, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(36000, "10:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90000, "1d 01h")]
    [InlineData(9 * 86400 + 23 * 3600, "9d 23h")]
    [InlineData(10 * 86400 + 3600, "10d 01h")]
    [InlineData(-5, "00:00")]
    public void ToTimeString_picks_the_format_by_size(double seconds, string expected)
    {
        Assert.Equal(expected, DataFormater.ToTimeString(seconds));
        // The test floors and clamps the value itself, so the TimeSpan overload gets whole,
        // non-negative seconds.
        Assert.Equal(expected, DataFormater.ToTimeString(TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)))));
    }

    /// <summary>
    /// Smaller units are cut, not rounded: 659 s is 10 min 59 s and reads "10Min". Minutes are
    /// padded only after hours.
    /// </summary>
    [Theory]
    [InlineData(5, "05Decond")]
    [InlineData(45, "45Decond")]
    [InlineData(300, "5Min")]
    [InlineData(659, "10Min")]
    [InlineData(3600 + 120, "1Hour 02Min")]
    [InlineData(11 * 3600, "11Hour 00Min")]
    [InlineData(86400 + 7200, "1Day 02Hour")]
    [InlineData(12 * 86400, "12Day 00Hour")]
    public void ToTimeTitleString_names_the_largest_units(int seconds, string expected) =>
        Assert.Equal(expected, DataFormater.ToTimeTitleString(seconds));

    /// <summary>
    /// Hours don't wrap at 24: 108005 s gives 30:00:05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(30 * 3600 + 5, "30:00:05")]
    public void FormatDigitalClock_counts_every_hour(long seconds, string expected) =>
        Assert.Equal(expected, DataFormater.FormatDigitalClock(seconds));

    private static int Stamp(int year, int month, int day, int hour) =>
        DataFormater.ConvertDateTimeToTimeStamp(new DateTime(year, month, day, hour, 0, 0, DateTimeKind.Local));

    /// <summary>
    /// The result is strictly later than the input, so 5:00 with begin hour 5 moves to the next
    /// day. A negative begin hour has 24 added: -19 means 5.
    /// </summary>
    [Theory]
    // 12 June 2024 is a Wednesday, away from daylight-saving changes.
    [InlineData(3, 5, 12, 5)]
    [InlineData(6, 5, 13, 5)]
    [InlineData(5, 5, 13, 5)]
    [InlineData(4, 5, 12, 5)]
    [InlineData(3, -19, 12, 5)]
    [InlineData(23, 0, 13, 0)]
    public void GetDayRefreshTime_is_the_next_begin_hour(int hour, int dayBeginHour, int expectedDay, int expectedHour) =>
        Assert.Equal(Stamp(2024, 6, expectedDay, expectedHour), DataFormater.GetDayRefreshTime(Stamp(2024, 6, 12, hour), dayBeginHour));

    /// <summary>
    /// Sunday closes the week, so from the 16th the refresh is one day ahead, not eight.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 17)] // Wednesday → next Monday
    [InlineData(16, 23, 17)] // Sunday → the next day
    [InlineData(15, 4, 17)]  // Saturday
    [InlineData(10, 3, 10)]  // Monday before the begin hour → the same Monday
    [InlineData(10, 5, 17)]  // Monday at the begin hour → a week later
    [InlineData(10, 6, 17)]
    [InlineData(11, 1, 17)]  // Tuesday
    public void GetWeekRefreshTime_is_the_next_Monday_begin_hour(int day, int hour, int expectedDay) =>
        Assert.Equal(Stamp(2024, 6, expectedDay, 5), DataFormater.GetWeekRefreshTime(Stamp(2024, 6, day, hour), 5));

    [Fact]
    public void Day_and_month_stamps_are_at_local_midnight()
    {
        // Hour, minute and second are all non-zero, so each must be dropped to reach midnight.
        var moment = new DateTime(2024, 6, 12, 15, 42, 7, DateTimeKind.Local);
        Assert.Equal(Stamp(2024, 6, 12, 0), DataFormater.GetDayTimeStamp(moment));
        Assert.Equal(Stamp(2024, 6, 12, 0), moment.DateToDayTimeStamp());
        Assert.Equal(Stamp(2024, 6, 1, 0), DataFormater.GetMonthTimeStamp(moment));
    }

    /// <summary>
    /// The "#" or "0x" prefix is optional. An alpha of 00 is kept as 0 and not taken for a missing
    /// one.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("0x00ff00", 0, 255, 0, 255)]
    [InlineData("#11223380", 0x11, 0x22, 0x33, 0x80)]
    [InlineData("0x11223300", 0x11, 0x22, 0x33, 0)]
    [InlineData("112233445", 0x11, 0x22, 0x33, 255)] // nine digits: alpha only from exactly eight
    public void HexToColor_reads_rgb_and_alpha_from_exactly_eight_digits(string hex, int r, int g, int b, int a)
    {
        var c = DataFormater.HexToColor(hex);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// Too few digits and non-hex letters end the same way: one error and white, with no exception.
    /// </summary>
    [Theory]
    [InlineData("#12")]
    [InlineData("zz0000")]
    [InlineData("")]
    public void HexToColor_of_bad_text_logs_and_gives_white(string hex)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("is not a hex colour");
        Assert.Equal(Color.White, DataFormater.HexToColor(hex));
        Assert.Single(world.Errors);
    }
}
