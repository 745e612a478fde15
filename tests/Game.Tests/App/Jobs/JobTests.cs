/*
 * Checks coroutine jobs: when delayed tasks run, and how jobs pause, end, are killed or are
 * stopped by client. A test creates a TestWorld, adds a JobManager to its scene, starts jobs
 * through Job or JobUtils, and then moves time on with world.Step. Completion is reported from a
 * frame step and not from the call that kills, so tests step once more before they look at
 * OnComplete results. The last two tests cover the shared wait objects and a component lookup.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Jobs;

namespace Zephyrine.Game.Tests.AppShell.Jobs;

public class JobTests
{
    /// <summary>
    /// Needs the active scene of a TestWorld, so call it after building the world and before
    /// starting a job.
    /// </summary>
    private static JobManager NewManager() => Scenes.ActiveScene.Create("Jobs").AddComponent<JobManager>();

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// One frame passes first, then the delay is counted in whole frames. At 0.125 s a delay of
    /// 0.15 s takes two frames (0.25 s), so 1 + 2 = 3; at 0.0625 s it takes three, so 4. A zero
    /// delay still costs one frame, which gives 2. Both frame lengths are powers of two, so their
    /// sums are exact.
    /// </summary>
    [Theory]
    // frame length, delay, frames after the call at which the task runs
    [InlineData(0.125f, 0.15f, 3)]
    [InlineData(0.0625f, 0.15f, 4)]
    [InlineData(0.125f, 1f, 9)]
    [InlineData(0.125f, 0f, 2)]
    public void Delay_runs_the_task_once_a_frame_plus_the_delay_after_the_call(float dt, float delay, int framesLater)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        NewManager();
        world.Step(1, dt);
        int called = Time.FrameCount;
        var calls = new List<int>();
        JobUtils.Delay(delay, () => calls.Add(Time.FrameCount));
        world.Step(framesLater + 5, dt);
        Assert.Equal(new[] { called + framesLater }, calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DelayNextFrame_runs_the_task_at_the_end_of_the_next_frame(bool fromInsideUpdate)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        NewManager();
        var probe = Probe.Create();
        world.Step();
        var order = new List<string>();
        probe.OnLateUpdate = () => order.Add("late@" + Time.FrameCount);
        void Schedule() => JobUtils.DelayNextFrame(() => order.Add("task@" + Time.FrameCount));
        int frame;
        if (fromInsideUpdate)
        {
            // Clears itself after the first call, otherwise a task would be scheduled in every
            // frame.
            probe.OnUpdate = () => { Schedule(); probe.OnUpdate = null; };
            world.Step();
            frame = Time.FrameCount;
            // Drops the late update of the scheduling frame, so both cases expect the same list.
            order.Clear();
        }
        else
        {
            frame = Time.FrameCount;
            Schedule();
        }
        world.Step(3);
        Assert.Equal(new[] { $"late@{frame + 1}", $"task@{frame + 1}", $"late@{frame + 2}", $"late@{frame + 3}" }, order);
    }

    [Fact]
    public void Stop_kills_the_jobs_of_that_client_only_and_they_report_killed()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        NewManager();
        var client = new object();
        var other = new object();
        bool? mine = null, theirs = null;
        var job = Job.Make(Forever(), client);
        job.OnComplete += killed => mine = killed;
        var otherJob = Job.Make(Forever(), other);
        otherJob.OnComplete += killed => theirs = killed;
        Job.Make(Forever()); // no client: never listed
        Assert.Equal(2, JobManager.Jobs.Count);

        world.Step(2);
        JobManager.Stop(client);
        // Stop only marks the job; its driver notices and raises OnComplete at the next step.
        world.Step();

        Assert.True(mine);
        Assert.False(job.Running);
        Assert.Null(theirs);
        Assert.True(otherJob.Running);
        Assert.Same(otherJob, Assert.Single(JobManager.Jobs));
    }

    /// <summary>
    /// Kept out of line so that no stack slot of the calling test holds the client, which would
    /// keep it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Job Job, WeakReference Client) JobOfShortLivedClient()
    {
        var client = new object();
        return (Job.Make(Forever(), client), new WeakReference(client));
    }

    [Fact]
    public void A_job_whose_client_was_collected_is_left_alone()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        NewManager();
        var (job, client) = JobOfShortLivedClient();
        bool? killed = null;
        job.OnComplete += k => killed = k;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The job is still running, so neither it nor the manager holds its client strongly.
        Assert.False(client.IsAlive);

        // A collected client's weak reference also yields null, so a plain comparison would take
        // this job for one that belongs to null.
        JobManager.Stop(null);
        JobManager.Stop(new object());
        world.Step(3);

        Assert.True(job.Running);
        Assert.Null(killed);
    }

    [Fact]
    public void A_paused_job_does_not_advance_until_unpaused()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        NewManager();
        int steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var job = Job.Make(Count());
        Assert.Equal(0, steps); // the driver waits one frame first
        world.Step(3);
        Assert.Equal(3, steps);
        job.Pause();
        world.Step(3);
        Assert.Equal(3, steps);
        Assert.True(job.Running);
        job.Unpause();
        world.Step(2);
        Assert.Equal(5, steps);
    }

    [Fact]
    public void A_job_that_ends_reports_not_killed_and_a_killed_one_ends_at_its_next_step()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        NewManager();
        var results = new List<string>();
        IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }
        var finite = Job.Make(TwoFrames());
        finite.OnComplete += k => results.Add("finite " + k);
        var endless = Job.Make(Forever());
        endless.OnComplete += k => results.Add("endless " + k);
        endless.Pause();
        world.Step(5);
        Assert.Equal(new[] { "finite False" }, results);
        Assert.False(finite.Running);

        // Killing also lifts the pause; the driver can then go on and end the job, as a paused one
        // does not advance.
        endless.Kill();
        Assert.False(endless.Paused);
        world.Step();
        Assert.Equal(new[] { "finite False", "endless True" }, results);
    }

    [Fact]
    public void A_delayed_kill_comes_from_a_timer_and_the_driver_sees_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        NewManager();
        bool? killed = null;
        var job = Job.Make(Forever());
        job.OnComplete += k => killed = k;
        job.Kill(0.01f);
        // The timer runs on real time, so Running turns false without a frame step. The callback
        // still waits for the step below.
        Assert.True(SpinWait.SpinUntil(() => !job.Running, TimeSpan.FromSeconds(10)));
        world.Step();
        Assert.True(killed);
    }

    [Fact]
    public void StopAll_ends_every_routine_and_forgets_the_jobs()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var manager = NewManager();
        bool completed = false;
        var job = Job.Make(Forever(), new object());
        job.OnComplete += _ => completed = true;
        world.Step();
        // Unlike Stop and Kill, this ends the routines themselves, so no driver is left to raise
        // OnComplete.
        manager.StopAll();
        world.Step(2);
        Assert.Empty(JobManager.Jobs);
        Assert.False(job.Running);
        Assert.False(completed);
    }

    [Fact]
    public void Waits_are_shared_per_exact_duration()
    {
        Assert.Same(Yielders.Get(0.5f), Yielders.Get(0.5f));
        Assert.NotSame(Yielders.Get(0.5f), Yielders.Get(0.25f));
        Assert.Equal(0.25f, Yielders.Get(0.25f).Seconds);
        Assert.Same(WaitForEndOfFrame.Shared, Yielders.EndOfFrame);
        Assert.Same(WaitForFixedUpdate.Shared, Yielders.FixedUpdate);
    }

    [Fact]
    public void DelayGetComponent_caches_and_reports_a_missing_component_each_time_it_looks()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Box not get component " + typeof(Probe).FullName);
        var box = Scenes.ActiveScene.Create("Box");
        var lookup = new DelayGetComponent<Probe>();
        Assert.Null(lookup.Get(box));
        // A miss is not remembered: the second call looks again and logs again, hence two
        // messages.
        Assert.Null(lookup.Get(box));
        Assert.Equal(2, world.CountLogs(" not get component "));

        var probe = box.AddComponent<Probe>();
        Assert.Same(probe, lookup.Get(box));
        SceneObject.Destroy(probe);
        // Lets the destruction take effect, so the lookup must notice that its earlier result is
        // gone and find the new component.
        world.Step();
        var again = box.AddComponent<Probe>();
        Assert.Same(again, lookup.Get(box));
    }
}
