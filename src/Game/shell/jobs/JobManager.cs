using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Jobs;

/// <summary>Runs every <see cref="Job"/>'s routine and keeps the jobs that have a client, so they can be stopped by owner.</summary>
public sealed class JobManager : ComponentSingleton<JobManager>
{
    private static readonly List<Job> jobs = new();

    static JobManager() => Runtime.RegisterPermanentStaticReset(static () => jobs.Clear());

    /// <summary>The running jobs that have a client.</summary>
    public static IReadOnlyList<Job> Jobs => jobs;

    public static void AddJob(Job job) => jobs.Add(job);

    public static void RemoveJob(Job job) => jobs.Remove(job);

    /// <summary>Kills every job whose client is still alive and is <paramref name="client"/>; nothing while quitting.</summary>
    public static void Stop(object? client)
    {
        if (IsQuiting) return;
        for (int i = 0; i < jobs.Count; i++)
            if (jobs[i].IsOwnedBy(client)) jobs[i].Kill();
    }

    /// <summary>Stops every routine on the manager and forgets the jobs.</summary>
    public void StopAll()
    {
        StopAllRoutines();
        jobs.Clear();
    }
}
