namespace Zephyrine.Engine.Tests.Core;

public class FramePacerTests
{
    /// <summary>A clock that moves only when the game works or the pacer sleeps; every sleep overshoots a little, as real ones do.</summary>
    private sealed class FakeClock
    {
        public double Now;
        public double Overshoot = 0.0011;
        public int Sleeps;
        public void Sleep(double seconds) { Sleeps++; Now += seconds + (seconds > 0 ? Overshoot : 0.00001); }
    }

    /// <summary>Runs frames that each take <paramref name="work"/> seconds and returns when each one started.</summary>
    private static List<double> Run(FramePacer pacer, FakeClock clock, int fps, Func<int, double> work, int frames)
    {
        var starts = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            starts.Add(clock.Now);
            clock.Now += work(i);
            pacer.Wait(fps);
        }
        return starts;
    }

    [Theory]
    [InlineData(60, 0.004)]
    [InlineData(60, 0.0165)]  // work nearly fills the frame
    [InlineData(30, 0.010)]
    [InlineData(144, 0.001)]
    public void Frames_keep_the_exact_rate_when_the_work_fits_despite_overshooting_sleeps(int fps, double work)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(() => clock.Now, clock.Sleep);
        var starts = Run(pacer, clock, fps, _ => work, 601);
        // The schedule starts when the first frame ends, so count from the second.
        double perFrame = (starts[^1] - starts[1]) / 599;
        Assert.Equal(1.0 / fps, perFrame, 6);
    }

    [Fact]
    public void A_long_frame_is_not_made_up_with_a_rush_of_short_ones()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(() => clock.Now, clock.Sleep);
        // Frame 10 takes a quarter of a second; the ones after it still get their full slot.
        var starts = Run(pacer, clock, 60, i => i == 10 ? 0.25 : 0.002, 30);
        for (int i = 12; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 1.0 / 60 - 1e-6, 1.0 / 60 + 0.0005);
    }

    [Fact]
    public void No_rate_means_no_waiting_and_a_new_rate_starts_a_new_schedule()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(() => clock.Now, clock.Sleep);
        Run(pacer, clock, 0, _ => 0.001, 10);
        Assert.Equal(0, clock.Sleeps);
        Assert.Equal(0.010, clock.Now, 9);

        var starts = Run(pacer, clock, 30, _ => 0.001, 12);
        Assert.Equal(1.0 / 30, (starts[^1] - starts[1]) / 10, 5);
        starts = Run(pacer, clock, 60, _ => 0.001, 12);
        Assert.Equal(1.0 / 60, (starts[^1] - starts[1]) / 10, 5);
    }

    [Fact]
    public void Resting_waits_sleep_once_a_frame_and_still_keep_the_rate()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(() => clock.Now, clock.Sleep);
        var starts = new List<double>();
        for (int i = 0; i < 61; i++)
        {
            starts.Add(clock.Now);
            clock.Now += 0.003;
            pacer.Wait(30, spin: false);
        }
        // One sleep a frame (no spinning, no yields), each ending a little late, the schedule holding.
        Assert.Equal(61, clock.Sleeps);
        Assert.Equal(1.0 / 30, (starts[^1] - starts[1]) / 59, 4);
    }

    [Theory]
    [InlineData(60, true, false, 60)]
    [InlineData(0, true, false, 0)]     // measuring: unpaced while looked at
    [InlineData(60, false, false, 30)]
    [InlineData(0, false, false, 30)]
    [InlineData(24, false, false, 24)]  // never faster than the game asked
    [InlineData(60, true, true, 30)]    // minimised: nothing drawn, the clock still ticks
    [InlineData(60, false, true, 30)]
    public void A_window_nobody_looks_at_runs_at_most_30_frames_a_second(int target, bool focused, bool minimised, int expected)
    {
        Assert.Equal(expected, IdleFrameRate.For(target, focused, minimised));
    }
}
