/*
 * Checks the two ways to replace the game's clock: StartAt, which runs on from a given moment as
 * frames pass, and Set, which asks a function for the date. Each test ends with the replacement
 * gone, through Runtime.Reset or Set(null).
 */
namespace Zephyrine.Engine.Tests.Core;

public class ClockTests
{
    private static readonly DateTime Start = new(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_started_clock_moves_with_the_frames_unscaled_time_and_a_reset_brings_the_system_clock_back()
    {
        using var world = new TestWorld();
        world.Step(30);
        Clock.StartAt(new DateTimeOffset(Start));
        Assert.Equal(Start, Clock.UtcNow);

        // A paused game (time scale 0) still lives through the hours: the clock is the frames' unscaled time.
        Time.TimeScale = 0f;
        // 120 frames of 0.25 s make the 30 s expected below; 0.25 is exact in binary, so the sum
        // needs no tolerance.
        world.Step(120, dt: 0.25f);
        Assert.Equal(Start.AddSeconds(30), Clock.UtcNow);
        // DateTime equality compares ticks and ignores the kind, so the kind needs a check of its
        // own.
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);
        Assert.Equal(Start.AddSeconds(30).ToLocalTime(), Clock.LocalNow);
        Assert.Equal(new DateTimeOffset(Start).ToUnixTimeSeconds() + 30, Clock.UnixSeconds);

        Runtime.Reset();
        Assert.False(Clock.IsReplaced);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)] // taken as local, as the game's own dates are
    public void A_set_clock_gives_the_same_moment_whatever_kind_of_date_it_answers(DateTimeKind kind)
    {
        using var world = new TestWorld();
        // The three answers name one moment; the unspecified one carries local ticks, so reading
        // it as UTC would shift it by the machine's offset.
        var answer = kind switch
        {
            DateTimeKind.Utc => Start,
            DateTimeKind.Local => Start.ToLocalTime(),
            _ => DateTime.SpecifyKind(Start.ToLocalTime(), DateTimeKind.Unspecified),
        };
        Clock.Set(() => answer);
        Assert.Equal(Start, Clock.UtcNow);
        Assert.Equal(Start.ToLocalTime(), Clock.LocalNow);
        Assert.Equal(new DateTimeOffset(Start), Clock.UtcNowOffset);
        Clock.Set(null);
        Assert.False(Clock.IsReplaced);
    }
}
