using System.Diagnostics;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics;

namespace Zephyrine.Game.Tests.Diagnostics;

public sealed class RunReportTests
{
    [Fact]
    public void Sampling_days_of_frames_takes_no_more_memory_than_sampling_a_few()
    {
        var report = new RunReport();
        for (int i = 0; i < 1000; i++) report.Sample(new FrameStats(0.05, 0, 1));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A million frames is under five hours at 60 a second; an idle game runs for days.
        for (int i = 0; i < 1_000_000; i++) report.Sample(new FrameStats(0.05 + (i % 7) * 0.01, i % 3, 1));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1024, $"sampling allocated {allocated} bytes");
    }

    [Theory]
    // frames, what each costs (by index), expected mean and 99th percentile (ms)
    [InlineData(100_000, "constant", 0.25, 0.25)]
    [InlineData(100_000, "one slow in fifty", 0.2 * 0.98 + 10 * 0.02, 10.0)]
    [InlineData(100_000, "ramp", 500.5, 990.0)]
    [InlineData(200, "ramp", 150.5, 198.0)] // too short for the warm-up: the second half counts
    public void Mean_and_percentile_come_within_a_percent_of_the_exact_figures(int frames, string shape, double mean, double p99)
    {
        var samples = new FrameSamples(warmUpFrames: 120);
        double Cost(int i) => shape switch
        {
            "constant" => 0.25,
            "one slow in fifty" => i % 50 == 0 ? 10.0 : 0.2,
            _ => i % 1000 + 1, // 1 .. 1000 ms, evenly
        };
        long stamp = 0;
        for (int i = 0; i < frames; i++) samples.Add(Cost(i), 0, stamp += 100);
        var figures = samples.Summarise();
        Assert.Equal(mean, figures.SimMsMean, mean * 0.01);
        Assert.Equal(p99, figures.SimMsP99, p99 * 0.01);
    }

    [Theory]
    // wall-clock milliseconds each fixed 1/60 s step takes: quicker and slower than the game's own rate
    [InlineData(2.0)]
    [InlineData(50.0)]
    public void Frames_per_second_counts_frames_per_wall_clock_second_not_the_fixed_step(double wallMsPerFrame)
    {
        var samples = new FrameSamples(warmUpFrames: 10);
        long tick = Stopwatch.Frequency / 1000; // frames 1 ms apart on the wall clock
        for (int i = 1; i <= 1000; i++) samples.Add(0.01, 0, i * tick);
        Assert.Equal(1000, samples.Summarise().FramesPerWallSecond, 1.0);

        // Through the report, on a wall clock the test moves: each frame advances the game 1/60 s.
        using var world = new TestWorld();
        var clock = new ManualClock();
        var report = new RunReport(clock);
        for (int i = 0; i < 600; i++)
        {
            clock.Advance(wallMsPerFrame);
            world.Step();
            report.Sample(world.Runtime.LastFrame);
        }
        var summary = report.Build();
        Assert.Equal(600, summary.Frames);
        Assert.Equal(10.0, summary.GameSeconds, 0.01);
        Assert.Equal(600 * wallMsPerFrame / 1000, summary.WallSeconds, 0.001);
        // The 480 frames after the warm-up, over the wall-clock time they took; 60 would be per game second.
        Assert.Equal(1000 / wallMsPerFrame, summary.FramesPerSecond, 0.01);
    }

    [Fact]
    public void The_frames_parts_are_timed_over_the_frames_after_the_warm_up_and_by_component_only_when_asked()
    {
        using var world = new TestWorld();
        Scenes.ActiveScene.Create("Busy").AddComponent<Busy>();
        var report = new RunReport();
        for (int i = 0; i < 300; i++)
        {
            world.Step();
            report.Sample(world.Runtime.LastFrame);
        }
        var parts = report.Build().FrameMicroseconds;
        Assert.NotNull(parts);
        Assert.Equal(180, world.Runtime.Times.Frames);
        Assert.Null(parts.Components);

        RunReport.ProfileComponents();
        world.Step(10);
        Assert.Contains(world.Runtime.Times.DearestComponents(15), c => c.Type == nameof(Busy));
        Assert.NotNull(report.Build().FrameMicroseconds!.Components);
    }

    private sealed class Busy : Component
    {
        public int Calls;
        protected override void Update() => Calls++;
    }

    /// <summary>A wall clock that moves only when told to.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public void Advance(double ms) => _ticks += (long)Math.Round(ms * TimeSpan.TicksPerMillisecond);
    }
}
