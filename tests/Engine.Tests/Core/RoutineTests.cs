/*
 * Checks when routines begin, resume and stop. StartRoutine runs a routine up to its first yield
 * at once, and the stepped frames of a TestWorld then resume it according to what it yielded:
 * null, a wait object, another enumerator or a running routine. The tests read the outcome from a
 * shared log, from tick counters or from the handle's IsRunning.
 */
using System.Collections;

namespace Zephyrine.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Routines are started on a component, and this one adds no behaviour; its class name appears
    /// in the error text that the last test expects.
    /// </summary>
    private sealed class Host : Component { }

    private static Host NewHost() => Scenes.ActiveScene.Create("Host").AddComponent<Host>();

    /// <summary>
    /// Notes the frame number on both sides of a single wait, so an entry such as "secs end@7"
    /// tells exactly which frame resumed it.
    /// </summary>
    private static IEnumerator Record(List<string> log, object? wait, string name)
    {
        log.Add(name + " begin@" + Time.FrameCount);
        yield return wait;
        log.Add(name + " end@" + Time.FrameCount);
    }

    [Fact]
    public void Each_wait_resumes_at_its_point_of_the_frame()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var host = NewHost();
        // Makes the frame count 1 before anything starts, which is where the "begin@1" entries
        // come from.
        world.Step();
        var log = new List<string>();
        host.StartRoutine(Record(log, null, "next"));
        host.StartRoutine(Record(log, new WaitForSeconds(0.1f), "secs"));
        host.StartRoutine(Record(log, WaitForEndOfFrame.Shared, "eof"));
        bool flag = false;
        host.StartRoutine(Record(log, new WaitUntil(() => flag), "until"));
        // Started outside the frame (after frame 1): all begin at once.
        Assert.Equal(4, log.Count(l => l.Contains("begin@1")));

        world.Step(); // frame 2
        Assert.Contains("next end@2", log);
        Assert.Contains("eof end@2", log);
        Assert.DoesNotContain(log, l => l.StartsWith("secs end", StringComparison.Ordinal));
        world.Step(4, 1f / 60f); // frames 3..6: 0.1 s passes during frame 7
        Assert.DoesNotContain(log, l => l.StartsWith("secs end", StringComparison.Ordinal));
        // At 1/60 s a frame, frames 2 to 6 add up to about 0.083 s, and frame 7 brings the total
        // to 0.1 s.
        world.Step();
        Assert.Contains("secs end@7", log);
        // The condition is looked at again as frames run, so a flag set between frames ends the
        // wait in the next one, frame 8.
        flag = true;
        world.Step();
        Assert.Contains("until end@8", log);
    }

    [Fact]
    public void Scaled_waits_stop_with_time_scale_zero_and_realtime_waits_do_not()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var host = NewHost();
        var log = new List<string>();
        Time.TimeScale = 0;
        host.StartRoutine(Record(log, new WaitForSeconds(0.05f), "scaled"));
        host.StartRoutine(Record(log, new WaitForSecondsRealtime(0.05f), "real"));
        // Ten frames give 0.2 s of unscaled time, four times the wait, but no scaled time at all.
        world.Step(10, 0.02f);
        Assert.Contains(log, l => l.StartsWith("real end", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("scaled end", StringComparison.Ordinal));
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var host = NewHost();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // Yielding the enumerator itself runs Inner as part of this routine; "outer after
            // inner" can only follow once Inner has finished.
            yield return Inner();
            log.Add("outer after inner");
        }
        var outer = host.StartRoutine(Outer());
        IEnumerator Waiter()
        {
            // Yields the handle of a routine already running, so this waits for its end and does
            // not run Outer a second time.
            yield return outer;
            log.Add("waiter saw outer end");
        }
        host.StartRoutine(Waiter());
        world.Step(3);
        Assert.Equal(new[] { "inner", "inner done", "outer after inner", "waiter saw outer end" }, log);
    }

    [Fact]
    public void Routines_stop_with_their_object_deactivated_or_destroyed()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var a = NewHost();
        var b = NewHost();
        int ticksA = 0, ticksB = 0;
        IEnumerator Count(Action tick)
        {
            // Never ends by itself, so IsRunning can turn false only because the routine was
            // stopped.
            while (true) { tick(); yield return null; }
        }
        var ra = a.StartRoutine(Count(() => ticksA++));
        var rb = b.StartRoutine(Count(() => ticksB++));
        world.Step(2);
        a.SceneObject.SetActive(false);
        SceneObject.Destroy(b.SceneObject);
        world.Step(3);
        a.SceneObject.SetActive(true);
        world.Step(2);
        // One tick at StartRoutine and one in each of the first two frames; reactivating the
        // object does not bring the routine back.
        Assert.Equal(3, ticksA);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        // Destroy is carried out during the next frame, not at the call, so one tick beyond the
        // three may still happen.
        Assert.True(ticksB <= 4);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Routine of Host");
        var host = NewHost();
        IEnumerator Bad()
        {
            // Yielding first moves the exception out of the StartRoutine call and into a frame,
            // where the loop has to handle it.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        var r = host.StartRoutine(Bad());
        world.Step(3);
        Assert.False(r.IsRunning);
        // Three frames but one error: unlike a component whose Update throws, a failed routine is
        // not run again.
        Assert.Single(world.Errors);
    }
}
