using System.Collections;

namespace Zephyrine.Game.Shell.Jobs;

/// <summary>Callbacks after a delay or at the end of a frame, run as jobs without a client.</summary>
public static class JobUtils
{
    public delegate void Task();

    /// <summary>Calls <paramref name="task"/> once, <paramref name="delay"/> seconds after the job starts (one frame after this call).</summary>
    public static Job Delay(float delay, Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return Job.Make(DelayRoutine(delay, task));
    }

    /// <summary>Calls <paramref name="task"/> once at the end of the next frame.</summary>
    public static Job DelayNextFrame(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return Job.Make(NextFrameRoutine(task));
    }

    private static IEnumerator DelayRoutine(float delay, Task task)
    {
        yield return Yielders.Get(delay);
        task();
    }

    private static IEnumerator NextFrameRoutine(Task task)
    {
        yield return Yielders.EndOfFrame;
        task();
    }
}
