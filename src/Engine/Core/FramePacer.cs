using System.Diagnostics;

namespace Zephyrine.Engine;

/// <summary>
/// Keeps frames to a target rate by fixed deadlines: each frame ends at the previous deadline plus
/// one period, so the small overshoot of every wait does not add up (waiting "a period after this
/// frame" falls behind by every overshoot, about half a frame a second at 60). A frame that ran
/// late starts the schedule again from now rather than rushing the next frames to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The last stretch before a deadline is spun rather than slept (sleeps overshoot by about a millisecond).</summary>
    public const double SpinSeconds = 0.002;

    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _deadline = double.NaN;
    private int _fps;

    /// <summary>Paces by the wall clock.</summary>
    public FramePacer() : this(ClockSeconds, SleepSeconds) { }

    /// <param name="now">Seconds on a clock that only goes forward.</param>
    /// <param name="sleep">Gives up the thread for about that many seconds (0: just yield).</param>
    public FramePacer(Func<double> now, Action<double> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>
    /// Waits until the end of this frame's slot at <paramref name="fps"/> frames a second (no wait
    /// for 0 or less). Without <paramref name="spin"/> the whole wait is slept: the frame may end a
    /// millisecond late, but the processor rests (a window nobody looks at).
    /// </summary>
    public void Wait(int fps, bool spin = true)
    {
        if (fps <= 0)
        {
            _deadline = double.NaN;
            return;
        }
        double period = 1.0 / fps;
        double now = _now();
        if (fps != _fps || double.IsNaN(_deadline))
        {
            _fps = fps;
            _deadline = now + period;
        }
        else
        {
            _deadline += period;
            // More than a frame behind: let that time go instead of making it up with short frames.
            if (now > _deadline + period) _deadline = now;
        }
        while (true)
        {
            double left = _deadline - _now();
            if (left <= 0) return;
            if (!spin)
            {
                _sleep(left);
                return;
            }
            _sleep(left > SpinSeconds ? left - SpinSeconds : 0);
        }
    }

    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    private static double ClockSeconds() => Clock.Elapsed.TotalSeconds;

    private static void SleepSeconds(double seconds)
    {
        if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
        else Thread.Yield();
    }
}
