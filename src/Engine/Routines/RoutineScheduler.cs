/*
 * Runs iterator-based routines cooperatively, each one going on from its last yield when its wait
 * is met. Start runs a body at once up to its first wait, and the three passes then go through
 * WalkAll, which asks IsReady and hands ready routines to Advance. Advance steps the iterator and
 * lets Schedule turn the yielded value into the wait fields stored on the routine, which IsReady
 * reads in a later pass. Stopping only marks a routine as not running, and Compact takes it out of
 * the list afterwards.
 */
using System.Collections;

namespace Zephyrine.Engine;

/// <summary>
/// Advances routines at their points of the frame: after the update pass (next frame, seconds,
/// conditions, waitables), after each physics step, and at the end of the frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private int _fixedSteps;
    /// <summary>
    /// While this is set, Compact does nothing, so a routine body may stop others without shifting
    /// the indices WalkAll is using.
    /// </summary>
    private bool _walking;

    /// <summary>
    /// Includes routines that have ended but have not been compacted away yet.
    /// </summary>
    public int Count => _routines.Count;

    /// <summary>
    /// The body runs before this returns, so the routine handed back may already be finished. With
    /// an owner whose object is not live, the body never runs and the routine comes back stopped.
    /// </summary>
    internal Routine Start(Component? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner != null && !owner.SceneObject.IsLive)
        {
            Log.Warning($"Routine on '{owner.Name}' not started: its object is inactive");
            routine.Stop();
            return routine;
        }
        // Listed before its first step, so a StopAll called from inside the body finds it.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Starts a routine that belongs to no component (it stops only when it ends or is stopped).</summary>
    public Routine StartUnowned(IEnumerator body) => Start(null, body);

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
        Compact();
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var owner = _routines[i].Owner;
            if (owner != null && owner.SceneObject == obj) _routines[i].Stop();
        }
        Compact();
    }

    internal void StopEverything()
    {
        // The count is read again on each turn, so a routine started by a Finished handler is
        // stopped too.
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
    }

    private enum Pass { Frame, Fixed, EndOfFrame }

    /// <summary>The frame's main routine pass, after the update.</summary>
    internal void RunFramePass() => WalkAll(Pass.Frame);

    internal void RunFixedPass()
    {
        // Counted before the walk: a wait taken at step 4 stores 5 and is met here as the count
        // becomes 5. One taken again during this pass stores 6 and waits for the next step.
        _fixedSteps++;
        WalkAll(Pass.Fixed);
    }

    internal void RunEndOfFramePass() => WalkAll(Pass.EndOfFrame);

    private bool IsReady(Routine routine, Pass pass)
    {
        switch (pass)
        {
            case Pass.Fixed: return routine.Wait == Routine.WaitKind.FixedStep && routine.ResumeFixedStep <= _fixedSteps;
            case Pass.EndOfFrame: return routine.Wait == Routine.WaitKind.EndOfFrame;
        }
        int frame = Time.FrameCount;
        // Fixed-step and end-of-frame waits fall to the default, so the frame pass leaves them
        // alone.
        return routine.Wait switch
        {
            Routine.WaitKind.NextFrame => routine.ResumeFrame <= frame,
            Routine.WaitKind.ScaledTime => Time.TimeAsDouble >= routine.WaitUntilTime,
            Routine.WaitKind.RealTime => Time.UnscaledTimeValue >= routine.WaitUntilTime,
            Routine.WaitKind.Until => routine.ResumeFrame <= frame && SafeCheck(routine, routine.Condition!),
            Routine.WaitKind.While => routine.ResumeFrame <= frame && !SafeCheck(routine, routine.Condition!),
            Routine.WaitKind.Waitable => routine.Waitable!.IsDone,
            _ => false,
        };
    }

    private void WalkAll(Pass pass)
    {
        _walking = true;
        // Routines started during the walk are appended past this count. They have already run to
        // their first wait in Start and are first checked in the next pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning) continue;
            // Deactivating the owner's object ends the routine at the next pass; it is not paused
            // and does not resume on reactivation.
            if (routine.Owner != null && (routine.Owner.IsDestroyed || !routine.Owner.SceneObject.IsLive))
            {
                routine.Stop();
                continue;
            }
            if (IsReady(routine, pass)) Advance(routine);
        }
        // Must be cleared before Compact, which would otherwise return without removing anything.
        _walking = false;
        Compact();
    }

    private void Compact()
    {
        if (_walking) return;
        _routines.RemoveAll(IsFinished);
    }

    private static readonly Predicate<Routine> IsFinished = static r => !r.IsRunning;

    /// <summary>
    /// A throwing condition stops its routine. For a While wait the false returned here then counts
    /// as ready, but Advance does nothing with a stopped routine.
    /// </summary>
    private static bool SafeCheck(Routine routine, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            Report(routine, e);
            routine.Stop();
            return false;
        }
    }

    /// <summary>
    /// Only the innermost iterator is stepped. When it ends it is popped and the one that yielded
    /// it goes on in the same call, so returning from a nested routine costs no extra frame. An
    /// exception at any depth ends the whole routine.
    /// </summary>
    private void Advance(Routine routine)
    {
        while (routine.IsRunning && routine.Stack.Count > 0)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Report(routine, e);
                routine.Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack; the Pop below
            // would then throw.
            if (!routine.IsRunning) return;
            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0) { routine.Stop(); return; }
                continue;
            }
            if (Schedule(routine, top.Current)) return;
        }
    }

    /// <summary>Sets the routine's wait from what it yielded; false when it continues at once (a nested routine).</summary>
    private bool Schedule(Routine routine, object? yielded)
    {
        routine.Condition = null;
        routine.Waitable = null;
        switch (yielded)
        {
            case null:
                routine.Wait = Routine.WaitKind.NextFrame;
                routine.ResumeFrame = Time.FrameCount + 1;
                return true;
            case WaitForSeconds w:
                routine.Wait = Routine.WaitKind.ScaledTime;
                // Counted from the moment of the yield: 0.5 s yielded at 2.0 resumes in the first
                // frame pass at or after 2.5.
                routine.WaitUntilTime = Time.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                routine.Wait = Routine.WaitKind.RealTime;
                routine.WaitUntilTime = Time.UnscaledTimeValue + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                routine.Wait = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                routine.Wait = Routine.WaitKind.FixedStep;
                routine.ResumeFixedStep = _fixedSteps + 1;
                return true;
            case WaitUntil u:
                routine.Wait = Routine.WaitKind.Until;
                routine.Condition = u.Condition;
                // The current frame, not the next, so a wait taken before this frame's pass can be
                // met in that pass.
                routine.ResumeFrame = Time.FrameCount;
                return true;
            case WaitWhile w:
                routine.Wait = Routine.WaitKind.While;
                routine.Condition = w.Condition;
                routine.ResumeFrame = Time.FrameCount;
                return true;
            // Tested before IWaitable, so an object that is both is run as a nested routine.
            case IEnumerator nested:
                routine.Stack.Push(nested);
                return false;
            case IWaitable waitable:
                // Something already done costs no wait, and the body continues at once. This
                // includes a failed scene load, which also counts as done.
                if (waitable.IsDone) return false;
                routine.Wait = Routine.WaitKind.Waitable;
                routine.Waitable = waitable;
                return true;
            default:
                // Any other value waits one frame, as a plain yield does.
                routine.Wait = Routine.WaitKind.NextFrame;
                routine.ResumeFrame = Time.FrameCount + 1;
                return true;
        }
    }

    private static void Report(Routine routine, Exception e)
    {
        var where = routine.Owner != null ? $"{routine.Owner.GetType().Name} on '{Lifecycle.PathOf(routine.Owner)}'" : "an unowned routine";
        Log.Exception(e, $"Routine of {where} failed");
    }
}
