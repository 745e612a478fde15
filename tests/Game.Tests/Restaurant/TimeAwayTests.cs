/*
 * Checks two pieces of time keeping. GameHabitTimeHelper stores one digit for each hour of the day
 * in a 24-character preference, and OfflineTimeManager measures the seconds between losing focus
 * or quitting and coming back. World steps supply play time, while the date and hour change just
 * when a test assigns HandClock.Now. The clock is therefore set after the TestWorld exists and
 * before Boot, because the manager already reads it while starting.
 */
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.Restaurant;

public class TimeAwayTests
{
    private const string HabitKey = "PersistenceData_System.String_GameHabitTimeHelper_persistenceHabitTime";

    /// <summary>A clock the test moves by hand (local time).</summary>
    private sealed class HandClock
    {
        public DateTime Now;
        /// <summary>
        /// The clock gets a function that reads Now, so a later assignment to Now takes effect
        /// without another call to Set.
        /// </summary>
        public HandClock(DateTime start) { Now = start; Clock.Set(() => Now); }
    }

    /// <summary>
    /// A digit's position is its hour. In the second case hours 3 and 15 both hold 2, and 3 wins.
    /// With no counts the answer is 0, the same as when midnight is the best hour.
    /// </summary>
    [Theory]
    [InlineData("000000000300000000000000", 9, "digit 3 at position 9")]
    [InlineData("000200000000000200000000", 3, "a tie goes to the earlier hour")]
    [InlineData("000000000000000000000000", 0, "nothing counted yet")]
    public void The_stored_hour_string_gives_each_hour_its_count_and_names_the_best_hour(string stored, int best, string why)
    {
        using var world = new TestWorld();
        Prefs.SetString(HabitKey, stored);
        Assert.Equal(stored, GameHabitTimeHelper.GetHourString());
        Assert.True(best == GameHabitTimeHelper.GetBestActiveHour(), why);
    }

    [Fact]
    public void A_damaged_hour_string_is_logged_and_read_with_zeros()
    {
        using var world = new TestWorld();
        world.ExpectError("is not 24 digits");
        // The x is read as 0, the 5 keeps its position 2, and the 21 missing positions are filled
        // with zeros.
        Prefs.SetString(HabitKey, "0x5");
        Assert.Equal("005000000000000000000000", GameHabitTimeHelper.GetHourString());
        Assert.Equal(2, GameHabitTimeHelper.GetBestActiveHour());
    }

    [Fact]
    public void Playing_45_minutes_in_one_hour_counts_that_hour_once_and_a_new_day_counts_it_again()
    {
        using var world = new TestWorld();
        var clock = new HandClock(new DateTime(2024, 5, 3, 10, 0, 0, DateTimeKind.Utc).ToLocalTime());
        // Hours are counted in UTC, so the index comes from UtcNow and the test passes in any time
        // zone.
        int hour = Clock.UtcNow.Hour;
        // These are 2700 ticks with the clock standing still, so they all fall in one hour of one
        // day and raise its digit just once.
        for (int s = 0; s < 45 * 60; s++) GameHabitTimeHelper.TickActive();
        var counts = GameHabitTimeHelper.GetHourString();
        Assert.Equal('1', counts[hour]);
        Assert.Equal(23, counts.Count(c => c == '0'));

        clock.Now = clock.Now.AddDays(1);
        // SaveActiveHour counts directly, without the ticks. It adds one here because the day has
        // changed.
        GameHabitTimeHelper.SaveActiveHour(hour);
        Assert.Equal('2', GameHabitTimeHelper.GetHourString()[hour]);
        Assert.Equal(GameHabitTimeHelper.GetHourString(), Prefs.GetString(HabitKey, ""));
    }

    [Fact]
    public void A_count_stops_at_nine_so_the_string_stays_one_digit_an_hour()
    {
        using var world = new TestWorld();
        var clock = new HandClock(new DateTime(2024, 5, 3, 8, 30, 0, DateTimeKind.Utc).ToLocalTime());
        // Twelve days offer twelve counts, but the digit stays at 9. A two-digit count would shift
        // the hours after it.
        for (int day = 0; day < 12; day++)
        {
            GameHabitTimeHelper.SaveActiveHour(8);
            clock.Now = clock.Now.AddDays(1);
        }
        // Hours outside 0 to 23 are ignored and leave the string as it was.
        GameHabitTimeHelper.SaveActiveHour(-1);
        GameHabitTimeHelper.SaveActiveHour(24);
        Assert.Equal("000000009000000000000000", GameHabitTimeHelper.GetHourString());
    }

    /// <summary>
    /// The single step lets the manager start, so its first measurement is done when this returns.
    /// </summary>
    private static OfflineTimeManager Boot(TestWorld world)
    {
        var manager = Scenes.ActiveScene.Create("Offline").AddComponent<OfflineTimeManager>();
        world.Step();
        return manager;
    }

    [Fact]
    public void Losing_the_focus_at_ten_and_coming_back_at_five_past_measures_300_seconds()
    {
        using var world = new TestWorld();
        LogSwitcher.Instance.Open = true;
        var clock = new HandClock(new DateTime(2024, 5, 3, 9, 59, 0, DateTimeKind.Local));
        var manager = Boot(world);
        Assert.Equal(0, manager.PassingTime);
        var platform = (HeadlessPlatform)world.Runtime.Platform;

        // The clock moves before the step, because the change of focus is noticed, and the moment
        // recorded, during the step.
        clock.Now = new DateTime(2024, 5, 3, 10, 0, 0, DateTimeKind.Local);
        platform.HasFocus = false;
        world.Step();
        Assert.Equal(1, world.CountLogs("onoffline"));
        clock.Now = new DateTime(2024, 5, 3, 10, 5, 0, DateTimeKind.Local);
        platform.HasFocus = true;
        world.Step();
        Assert.Equal(300, manager.PassingTime);
        Assert.Equal(1, world.CountLogs("online pass 300"));
        Assert.Equal(10, manager.AdsGetCoinTimes!.Value);
        // The key ends with the timestamp of local midnight, so the count of 10 belongs to one
        // day.
        var today = DataFormater.ConvertDateTimeToTimeStamp(new DateTime(2024, 5, 3));
        Assert.True(Prefs.HasKey("PersistenceData_System.Int32_adsGetCoin" + today));
    }

    [Fact]
    public void Quitting_stores_the_moment_and_the_next_run_measures_the_time_away()
    {
        using var world = new TestWorld();
        var clock = new HandClock(new DateTime(2024, 5, 3, 22, 0, 0, DateTimeKind.Local));
        Boot(world);
        int quitAt = DataFormater.ConvertDateTimeToTimeStamp(clock.Now.AddMinutes(1));
        clock.Now = clock.Now.AddMinutes(1);

        // Restart ends the run, which stores the quitting moment, and the preferences carry over
        // into the next one.
        world.Restart();
        int stored = Prefs.GetInt("PersistenceData_System.Int32_OfflineTimeManager", 0);
        Assert.Equal(quitAt, stored);
        clock = new HandClock(new DateTime(2024, 5, 4, 7, 1, 0, DateTimeKind.Local));
        var manager = Boot(world);
        // From 22:01 to 07:01 is 9 hours, or 32400 s.
        Assert.Equal(9 * 3600, manager.PassingTime);
        // Calendar days are compared, not a span of 24 hours: 22:01 the evening before counts as
        // crossed, while one second past midnight today does not.
        Assert.True(OfflineTimeManager.DetectCrossDay(stored));
        Assert.False(OfflineTimeManager.DetectCrossDay(DataFormater.ConvertDateTimeToTimeStamp(new DateTime(2024, 5, 4, 0, 0, 1))));
    }

    [Fact]
    public void The_manager_ticks_the_habit_helper_once_a_second_of_play()
    {
        using var world = new TestWorld();
        var clock = new HandClock(new DateTime(2024, 5, 3, 13, 10, 0, DateTimeKind.Utc).ToLocalTime());
        Boot(world);
        var before = GameHabitTimeHelper.GetHourString();
        // Start counted 13:00 already; 20 minutes of play into 14:00 counts that hour too.
        clock.Now = clock.Now.AddMinutes(50);
        // The clock rests at 14:00 while play time runs, and the extra second leaves room for the
        // last tick.
        world.StepSeconds(GameHabitTimeHelper.ActiveSeconds + 1f, 0.1f);
        Assert.Equal('1', before[13]);
        Assert.Equal('1', GameHabitTimeHelper.GetHourString()[14]);
    }
}
