/*
 * Runs tweens inside a simulated world and checks what they do to transforms, colours and plain
 * values frame by frame. Each test creates its TestWorld first, since objects and tweens belong to
 * the running scene and runtime, then starts tweens and advances time with Step(frames, delta).
 * Position, callback counters and the handle's state are read between steps. Values in mid-flight
 * are compared with a tolerance, while end values are mostly compared exactly, because a finished
 * tween has to land on its end without rounding left over. Handles, pooling, killing by target and
 * looping are covered in the same way.
 */
using System.Numerics;

// Not "...Tests.Tweens": a namespace of that name would hide the Tweens class from every test.
namespace Zephyrine.Engine.Tests.Tweening;

public class TweensTests
{
    /// <summary>
    /// Allows for the rounding that builds up when frame deltas are summed and interpolated.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Creates the object in the active scene, so the test's TestWorld has to exist before this is
    /// called. The object has no parent yet, so its world and local positions start out equal.
    /// </summary>
    private static Transform NewObject(string name = "Box", Vector3 position = default)
    {
        var obj = Scenes.ActiveScene.Create(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    /// <summary>
    /// A NaN fails here too, because no comparison with NaN is true.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = Tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance applies to the straight distance between the points, not to each component on
    /// its own.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// 0.1 and 0.35 have no exact binary form, so a position interpolated up to the end could miss
    /// by a rounding step. The exact comparisons against this point would show that.
    /// </summary>
    private static readonly Vector3 End = new(0.1f, 0.35f, -0.5f);

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)] // frames that do not divide the duration
    public void A_local_jump_lands_exactly_on_its_end_and_calls_back_once(float dt)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var slot = NewObject("Slot", new Vector3(1, 2, 3));
        // The parent is moved, turned and scaled so that local and world coordinates differ. A
        // jump that mixed up the two would miss its end.
        slot.LocalRotation = MathX.FromEulerDegrees(new Vector3(0, 37, 0));
        slot.LocalScale = new Vector3(0.7f);
        var item = NewObject("Item", new Vector3(5, 0, -2));
        item.SetParent(slot, worldPositionStays: true);
        // Read only after parenting: keeping the world position gives the item a new local
        // position, and the jump starts from that one.
        var start = item.LocalPosition;

        int completed = 0;
        var jump = item.DOLocalJump(End, 1f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        float highestAboveLine = 0f;
        int frames = 0;
        // The cap of 100 frames makes a jump that never ends fail at the frame count below instead
        // of hanging the run.
        while (jump.IsActive && frames < 100)
        {
            world.Step(1, dt);
            frames++;
            // On the last frame the callback has already run, so the check below that it has not
            // been called would fail.
            if (!jump.IsActive) break;
            // With a linear ease, progress is elapsed time over the 0.5 s duration, so the
            // straight path's height can be worked out here and subtracted to leave only the arc.
            float progress = MathF.Min(1f, frames * dt / 0.5f);
            float lineY = start.Y + (End.Y - start.Y) * progress;
            highestAboveLine = MathF.Max(highestAboveLine, item.LocalPosition.Y - lineY);
            Assert.Equal(0, completed);
        }

        // Counts the frames needed to cover 0.5 s: 30 at 1/60, 15 at 1/30, and 8 at 0.07, where
        // 7.14 is rounded up. Taking off 1e-3 keeps a quotient a hair above a whole number from
        // adding a frame.
        Assert.Equal((int)MathF.Ceiling(0.5f / dt - 1e-3f), frames);
        Assert.Equal(End, item.LocalPosition); // exactly, not nearly
        Assert.Equal(1, completed);
        Assert.True(jump.IsComplete);
        // Frames rarely fall on the very top. At 0.07 s the nearest one is at progress 0.56, where
        // the arc is 4 · 0.56 · 0.44 = 0.986 high, hence the wider tolerance.
        Near(1f, highestAboveLine, 0.02f); // the arc peaks one unit above the straight path
        // Further frames show that the finished jump neither calls back again nor moves the item.
        world.Step(30, dt);
        Assert.Equal(1, completed);
        Assert.Equal(End, item.LocalPosition);
    }

    /// <summary>
    /// Two hops share one second, so each takes 0.5 s and follows height · 4p(1 - p) with its own
    /// progress p. At 0.7 s the second hop has p = 0.2 / 0.5 = 0.4, which gives a height of 1.92.
    /// </summary>
    [Fact]
    public void A_world_jump_with_several_hops_touches_down_between_them_and_ends_on_the_point()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var item = NewObject("Item");
        var end = new Vector3(4, 0, 0);
        item.DOJump(end, 2f, 2, 1f).SetEase(Ease.Linear);
        world.Step(5, 0.1f);
        Near(new Vector3(2, 0, 0), item.Position); // halfway: between the two hops, on the ground
        world.Step(2, 0.1f);
        Near(2f * 4f * 0.4f * 0.6f, item.Position.Y); // 0.7 s: second hop, 40 % through it
        world.Step(3, 0.1f);
        Assert.Equal(end, item.Position);
    }

    [Fact]
    public void A_move_reads_its_start_when_it_starts_not_when_it_is_made()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        box.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        box.Position = new Vector3(4, 0, 0); // moved after the tween was made, before it started
        // These five frames use up the 0.5 s delay, so the box still stands where it was put by
        // hand.
        world.Step(5, 0.1f);
        Near(4f, box.Position.X);
        world.Step(5, 0.1f);
        // 4 + (10 - 4) · 0.5 = 7. A start captured when the tween was made would give 5.
        Near(7f, box.Position.X); // halfway from 4, not from 0
    }

    /// <summary>
    /// The order within a frame matters here: tweens have to advance after the components' Update.
    /// Otherwise the first frame would leave the object at 0 and the move would end one frame late.
    /// </summary>
    [Fact]
    public void A_tween_made_in_an_update_advances_in_that_frame_with_its_delta()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var starter = Scenes.ActiveScene.Create("Starter").AddComponent<StartsTweenInUpdate>();
        world.Step(1, 0.25f);
        Near(0.25f, starter.Transform.Position.X);
        world.Step(3, 0.25f);
        Assert.Equal(1f, starter.Transform.Position.X);
    }

    /// <summary>
    /// Starts one move from inside Update. The flag keeps later frames from starting more moves,
    /// each of which would read a new start position and disturb the result.
    /// </summary>
    private sealed class StartsTweenInUpdate : Component
    {
        private bool _started;

        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            Transform.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Checks the default both by name and by effect: halfway through, out-quad gives 1 - 0.5² =
    /// 0.75, where a linear move would be at 0.5.
    /// </summary>
    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        var tween = box.DOMoveX(1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        world.Step(5, 0.1f);
        Near(0.75f, box.Position.X);
    }

    // ---- Sequences ----------------------------------------------------------------------

    [Fact]
    public void A_sequence_runs_its_steps_in_timeline_order_frame_by_frame()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        var calls = new List<string>();
        var seq = Tweens.Sequence()
            .Append(box.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))          // 0    .. 0.5
            .Join(box.DOScale(2f, 0.5f).SetEase(Ease.Linear))            // 0    .. 0.5
            .AppendInterval(0.25f)                                      // 0.5  .. 0.75
            .AppendCallback(() => calls.Add($"cb x={box.Position.X}"))  // 0.75
            .Append(box.DOMoveX(3f, 0.5f).SetEase(Ease.Linear)          // 0.75 .. 1.25, from where the first move left
                .OnComplete(() => calls.Add("second move done")))
            .Insert(0.25f, box.DOLocalMoveY(1f, 0.25f).SetEase(Ease.Linear)) // 0.25 .. 0.5, added last
            .OnComplete(() => calls.Add("sequence done"));
        // 0.5 + 0.25 + 0.5. The joined and inserted steps lie within time already covered and the
        // callback takes none, so they add nothing.
        Assert.Equal(1.25f, seq.Duration);

        // frame (0.125 s each): x, y, scale, callbacks so far
        var expected = new (float X, float Y, float Scale, int Calls)[]
        {
            (0.25f, 0f, 1.25f, 0),
            (0.5f, 0f, 1.5f, 0),
            (0.75f, 0.5f, 1.75f, 0),
            (1f, 1f, 2f, 0),
            (1f, 1f, 2f, 0),
            (1f, 1f, 2f, 1),
            (1.5f, 1f, 2f, 1),
            (2f, 1f, 2f, 1),
            (2.5f, 1f, 2f, 1),
            (3f, 1f, 2f, 3),
        };
        // Frames of 0.125 s are exact in binary, so step boundaries fall exactly on frames. The
        // callback at 0.75 s runs in frame 6. The second move starts from x = 1, so frame 7 shows
        // 1 + 2 · 0.25 = 1.5. Frame 10 ends both that move and the sequence, which takes the count
        // from 1 to 3.
        for (int frame = 0; frame < expected.Length; frame++)
        {
            world.Step(1, 0.125f);
            var (x, y, scale, callCount) = expected[frame];
            Near(x, box.Position.X);
            Near(y, box.Position.Y);
            Near(scale, box.LocalScale.X);
            Assert.True(callCount == calls.Count, $"frame {frame + 1}: {calls.Count} calls");
        }
        Assert.Equal(new[] { "cb x=1", "second move done", "sequence done" }, calls);
        Assert.False(seq.IsActive);
        Assert.True(seq.IsComplete);
    }

    /// <summary>
    /// One frame of 0.25 s passes over the whole 0.1 s sequence. Each step still has to be brought
    /// to its own end before the next begins, so every callback sees the x of its own move rather
    /// than the final one.
    /// </summary>
    [Fact]
    public void A_frame_that_skips_whole_steps_still_runs_each_of_them_in_timeline_order()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        var calls = new List<string>();
        Tweens.Sequence()
            .AppendInterval(0.05f)
            .AppendCallback(() => calls.Add("cb"))
            .Append(box.DOMoveX(2f, 0.05f).OnComplete(() => calls.Add($"b x={box.Position.X}")))
            .Insert(0f, box.DOMoveX(1f, 0.05f).OnComplete(() => calls.Add($"a x={box.Position.X}"))) // first on the timeline, added last
            .OnComplete(() => calls.Add("done"));
        world.Step(1, 0.25f);
        Assert.Equal(new[] { "a x=1", "cb", "b x=2", "done" }, calls);
        Assert.Equal(2f, box.Position.X);
    }

    /// <summary>
    /// The callback inserted at 0 moves to 0.5 s along with the move. Three frames (0.375 s)
    /// therefore change nothing, and after six (0.75 s) the move has run for 0.25 of its 0.5 s.
    /// </summary>
    [Fact]
    public void A_prepended_interval_delays_everything_already_on_the_timeline()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        bool called = false;
        Tweens.Sequence()
            .Append(box.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0f, () => called = true)
            .PrependInterval(0.5f);
        world.Step(3, 0.125f);
        Assert.Equal(0f, box.Position.X);
        Assert.False(called);
        world.Step(3, 0.125f);
        Assert.True(called);
        Near(0.5f, box.Position.X);
    }

    /// <summary>
    /// A round takes eight frames. After seven (0.875 s) the first move is done and the second is
    /// at 0.375 / 0.5 = 0.75.
    /// </summary>
    [Fact]
    public void A_restarting_sequence_puts_its_steps_back_for_every_round_and_calls_back_each_time()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        int rounds = 0;
        int completed = 0;
        var seq = Tweens.Sequence()
            .Append(box.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => rounds++)
            .SetLoops(2)
            .OnComplete(() => completed++);
        world.Step(7, 0.125f);
        Near(new Vector3(1, 0.75f, 0), box.Position);
        Assert.Equal(0, rounds);
        world.Step(1, 0.125f); // round one ends and round two begins: both steps are put back
        Assert.Equal(1, rounds);
        Assert.Equal(Vector3.Zero, box.Position);
        world.Step(1, 0.125f);
        Near(new Vector3(0.25f, 0, 0), box.Position);
        // Frame 16 ends the last round. With no round to follow, the steps stay at their ends
        // instead of being put back, and OnComplete runs once for the whole sequence, while the
        // callback step has run once per round.
        world.Step(7, 0.125f);
        Assert.Equal(new Vector3(1, 1, 0), box.Position);
        Assert.Equal(2, rounds);
        Assert.Equal(1, completed);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_steps_backwards_to_the_start()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        Tweens.Sequence()
            .Append(box.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The way back starts at 1 s, so 1.25 s matches 0.75 s on the timeline: the first move is
        // still complete and the second is half undone.
        world.Step(10, 0.125f); // 1.25 s: a quarter into the way back, undoing the second step
        Near(new Vector3(1f, 0.5f, 0f), box.Position);
        world.Step(6, 0.125f);
        Assert.Equal(Vector3.Zero, box.Position);
    }

    /// <summary>
    /// Steps can only be added before the first frame has run. A late Append logs a message and
    /// leaves both the sequence and the offered tween as they were.
    /// </summary>
    [Fact]
    public void A_sequence_that_has_started_takes_no_more_steps()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        var seq = Tweens.Sequence().Append(box.DOMoveX(1f, 1f));
        world.Step();
        var late = box.DOMoveY(5f, 0.1f).SetEase(Ease.Linear);
        seq.Append(late);
        Assert.Equal(1, world.CountLogs("already started"));
        world.Step(10, 0.1f);
        Near(5f, box.Position.Y); // the refused tween simply ran on its own
    }

    // ---- Lifetime: destroy, kill, complete -------------------------------------------------

    public enum Doomed { Object, Parent, Component }

    /// <summary>
    /// Covers the ways a target can vanish: directly, along with its parent, or as a single
    /// component while its object lives on. Both a plain tween and a sequence that holds a step on
    /// the target have to notice.
    /// </summary>
    [Theory]
    [InlineData(Doomed.Object)]
    [InlineData(Doomed.Parent)]
    [InlineData(Doomed.Component)]
    public void Destroying_what_a_tween_animates_kills_it_without_completing(Doomed what)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var parent = NewObject("Parent");
        var box = NewObject("Box");
        box.SetParent(parent);
        var shape = box.SceneObject.AddComponent<ShapeRenderer>();
        int completed = 0;
        int killed = 0;
        var tweens = new List<Tween>
        {
            what == Doomed.Component
                ? shape.DOColor(Color.Red, 1f).OnComplete(() => completed++).OnKill(() => killed++)
                : box.DOMoveX(5f, 1f).OnComplete(() => completed++).OnKill(() => killed++),
            Tweens.Sequence()
                .AppendInterval(0.2f)
                .Append(what == Doomed.Component ? shape.DOFade(0f, 0.5f) : box.DOScale(3f, 0.5f))
                .OnComplete(() => completed++)
                .OnKill(() => killed++),
        };
        var bystander = NewObject("Bystander").DOMoveX(1f, 1f);
        // At 0.5 s both are under way: the plain tween lasts 1 s, and the sequence has passed its
        // 0.2 s interval and is inside the step that touches the target.
        world.Step(10, 0.05f);

        switch (what)
        {
            case Doomed.Object: SceneObject.Destroy(box.SceneObject); break;
            case Doomed.Parent: SceneObject.Destroy(parent.SceneObject); break;
            case Doomed.Component: SceneObject.Destroy(shape); break;
        }
        world.Step(1, 0.05f); // the tweens see the object queued for destruction before it goes
        Assert.All(tweens, t => Assert.False(t.IsActive));
        Assert.All(tweens, t => Assert.False(t.IsComplete));
        // One OnKill from the plain tween and one from the sequence. The step inside the sequence
        // has no callback of its own.
        Assert.Equal(2, killed);
        // Two more seconds outlast all the durations, so a tween that had survived would complete
        // here. The bystander finishes normally, which shows that only tweens on the destroyed
        // target were removed.
        world.Step(40, 0.05f);
        Assert.Equal(0, completed);
        Assert.True(bystander.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Tweens depend on their target existing, not on it being active. The move still reaches its
    /// end and calls back while the object is switched off.
    /// </summary>
    [Fact]
    public void Tweens_of_an_inactive_object_keep_running()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        bool done = false;
        box.DOLocalMove(new Vector3(1, 2, 3), 0.5f).OnComplete(() => done = true);
        box.SceneObject.SetActive(false); // as a pooled item returned mid-flight
        world.Step(30);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 2, 3), box.LocalPosition);
    }

    /// <summary>
    /// Kill(false) leaves the value where it is and skips OnComplete. Kill(true) first jumps to the
    /// end and runs OnComplete. OnKill runs once in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_a_tween_where_it_is_or_at_its_end(bool complete)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        int completed = 0;
        int killed = 0;
        var tween = box.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        world.Step(5, 0.05f);
        Near(2.5f, box.Position.X);

        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? 10f : 2.5f, box.Position.X, 4);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);

        // 1.5 s is longer than the 0.75 s the tween had left, so one that was still running would
        // move the box or call back again.
        world.Step(30, 0.05f);
        Assert.Equal(complete ? 10f : 2.5f, box.Position.X, 4);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Assert.Equal(complete, tween.IsComplete); // still known after the tween went back to the pool
    }

    [Fact]
    public void Complete_plays_a_whole_sequence_to_its_end_with_every_callback()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        var calls = new List<string>();
        var seq = Tweens.Sequence()
            .Append(box.DOMoveX(1f, 1f))
            .AppendCallback(() => calls.Add("cb"))
            .Append(box.DOMoveX(2f, 1f))
            .OnComplete(() => calls.Add("done"));
        // Only the first move has begun. Complete then has to play the rest of it, the callback
        // and the whole second move, in timeline order.
        world.Step(2);
        seq.Complete();
        Assert.Equal(2f, box.Position.X);
        Assert.Equal(new[] { "cb", "done" }, calls);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// A sequence is one unit for killing: a single step on the target ends all of it, including
    /// its step on another object. DOKill counts it once, so the total is 3 with the plain move and
    /// the value tween, which is tied to the box only through SetTarget.
    /// </summary>
    [Fact]
    public void Killing_by_target_reaches_its_tweens_and_sequences_holding_them_and_nothing_else()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject("Box");
        var other = NewObject("Other");
        var move = box.DOMoveX(1f, 1f);
        var seq = Tweens.Sequence().Append(other.DOMoveX(1f, 1f)).Join(box.DOScale(2f, 1f));
        var otherMove = other.DOMoveY(1f, 1f);
        var value = Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget(box);
        world.Step();

        Assert.True(Tweens.IsTweening(box));
        Assert.Equal(3, box.DOKill());
        Assert.False(move.IsActive);
        Assert.False(seq.IsActive);
        Assert.False(value.IsActive);
        Assert.True(otherMove.IsActive);
        Assert.False(Tweens.IsTweening(box));
    }

    /// <summary>
    /// One tween is bound to the transform and the other to the renderer, yet the scene object
    /// reaches both. No frame has run, so tweens that have not yet advanced are found as well.
    /// </summary>
    [Fact]
    public void A_scene_object_as_target_reaches_the_tweens_of_its_transform_and_components()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        var shape = box.SceneObject.AddComponent<ShapeRenderer>();
        var move = box.DOMoveX(1f, 1f);
        var fade = shape.DOFade(0f, 1f);
        Assert.Equal(2, Tweens.Kill(box.SceneObject));
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
    }

    /// <summary>
    /// A handle has to recognise that its tween's storage now serves another one. Kill, Pause and
    /// OnComplete through the old handle must then do nothing, while the handle still reports how
    /// its own tween ended.
    /// </summary>
    [Fact]
    public void An_old_handle_never_reaches_the_tween_that_reuses_its_storage()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        var old = box.DOMoveX(1f, 0.1f);
        world.Step(10);
        Assert.True(old.IsComplete);
        Assert.True(world.Runtime.Tweens.PooledCount > 0);

        var reused = box.DOMoveY(1f, 1f); // takes the pooled storage of the finished one
        Assert.Equal(0, world.Runtime.Tweens.PooledCount);
        old.Kill();
        old.Pause();
        old.OnComplete(() => throw new InvalidOperationException("must not be attached"));
        Assert.False(old.IsActive);
        Assert.True(old.IsComplete);
        Assert.True(reused.IsActive);
        Assert.False(reused.IsComplete);
        // Had Pause or Kill reached the new tween, it would not complete here. Had the callback
        // been attached, it would throw at the end.
        world.Step(70);
        Assert.True(reused.IsComplete);
        Assert.Equal(1f, box.Position.Y);
    }

    [Fact]
    public void Paused_tweens_hold_still_until_played_again()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject();
        var tween = box.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        world.Step(2, 0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // Two and a half seconds pass, more than the whole duration, and the box must not move.
        world.Step(10, 0.25f);
        Near(0.5f, box.Position.X);
        tween.Play();
        world.Step(2, 0.25f);
        Assert.Equal(1f, box.Position.X);
    }

    /// <summary>
    /// The exception stays with the tween whose callback threw: that tween still ends at its target
    /// value, and the other, which needs longer, runs on to its own end.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_carry_on()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("boom");
        var box = NewObject();
        var other = NewObject("Other");
        box.DOMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var fine = other.DOMoveX(1f, 0.2f);
        world.Step(20);
        Assert.Equal(1f, box.Position.X);
        Assert.True(fine.IsComplete);
        Assert.Equal(1, world.CountLogs("boom"));
    }

    // ---- Loops and time ---------------------------------------------------------------------

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Yoyo_loops_with_an_even_count_end_exactly_on_the_start(int loops)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var box = NewObject(position: new Vector3(0.3f, 0, 0));
        int completed = 0;
        box.DOMoveX(1.7f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(loops, LoopType.Yoyo).OnComplete(() => completed++);
        world.Step(4, 0.125f);
        Near(1.7f, box.Position.X); // far end after one round
        world.Step(2, 0.125f);
        // Two of the four frames of the way back have passed. InOutQuad gives 0.5 at its middle,
        // so x is halfway between 1.7 and 0.3, which is 1.0.
        Near(1.7f + (0.3f - 1.7f) * 0.5f, box.Position.X); // on the way back
        // With the six frames already run, this goes past the full 4 · loops frames, so the exact
        // start value is read after the tween has ended.
        world.Step(4 * loops, 0.125f);
        Assert.Equal(0.3f, box.Position.X);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// After 0.625 s both are 0.125 / 0.5 = 0.25 into round two. Restart begins again at 0, while
    /// Incremental begins where round one ended. After three rounds they stand at 1 and 3, and
    /// OnStepComplete has also counted the last round.
    /// </summary>
    [Fact]
    public void Restart_and_incremental_loops_begin_each_round_as_their_type_says()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var restart = NewObject("Restart");
        var incremental = NewObject("Incremental");
        int rounds = 0;
        restart.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => rounds++);
        incremental.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        world.Step(5, 0.125f); // a quarter into round two
        Near(0.25f, restart.Position.X);
        Near(1.25f, incremental.Position.X);
        world.Step(7, 0.125f);
        Assert.Equal(1f, restart.Position.X);
        Near(3f, incremental.Position.X);
        Assert.Equal(3, rounds);
    }

    [Fact]
    public void An_endless_pulse_keeps_going_until_completed_or_killed()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var tip = NewObject("Tip");
        // A loop count of -1 sets no end, so only Kill or Complete stops this tween.
        var pulse = tip.DOScale(new Vector3(0.8f, 0.1f, 0.8f), 0.5f).SetLoops(-1, LoopType.Yoyo);
        world.StepSeconds(30.25f, 0.125f); // 60.5 rounds: half-way through a round towards the small end
        Assert.True(pulse.IsActive);
        Assert.InRange(tip.LocalScale.Y, 0.1f, 1f);
        Assert.NotEqual(1f, tip.LocalScale.Y);
        pulse.Kill();
        world.Step(10);
        Assert.False(pulse.IsActive);
    }

    /// <summary>
    /// SetUpdate(true) puts a tween on unscaled time. Set on a sequence, it covers the interval and
    /// the steps inside as well.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero_and_scaled_ones_wait()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var scaled = NewObject("Scaled");
        var unscaled = NewObject("Unscaled");
        var seqBox = NewObject("Sequence");
        scaled.DOMoveX(1f, 0.5f);
        unscaled.DOMoveX(1f, 0.5f).SetUpdate(true);
        Tweens.Sequence().AppendInterval(0.25f).Append(seqBox.DOMoveX(1f, 0.25f)).SetUpdate(true);
        Time.TimeScale = 0f;
        world.Step(40);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);
        Assert.Equal(1f, seqBox.Position.X);
        // The scaled tween finishes only now, which shows that it was held at its start and not
        // dropped while time stood still.
        Time.TimeScale = 1f;
        world.Step(40);
        Assert.Equal(1f, scaled.Position.X);
    }

    // ---- Rotations, punches, shakes, colours, values ----------------------------------------

    [Fact]
    public void A_punch_rotation_swings_about_the_axis_and_settles_exactly_on_the_start()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var icon = NewObject("Money");
        icon.LocalRotation = MathX.FromEulerDegrees(new Vector3(0, 0, 10));
        var start = icon.LocalRotation;
        bool done = false;
        icon.DOPunchRotation(new Vector3(0, 0, 20), 0.3f, 30, 5).OnComplete(() => done = true);
        float most = 0f, least = 0f;
        while (!done)
        {
            world.Step(1, 1f / 120f);
            // Multiplying by the inverse of the start removes the initial 10 degrees and leaves
            // only the swing.
            float z = MathX.ToEulerDegrees(Quaternion.Inverse(start) * icon.LocalRotation).Z;
            // Brings angles from the upper half of the circle to their negative form, so a swing
            // of -5 degrees is not read as 355.
            if (z > 180f) z -= 360f;
            most = MathF.Max(most, z);
            least = MathF.Min(least, z);
        }
        Assert.InRange(most, 15f, 20.01f);
        Assert.True(least < -5f, $"it swings back past the start (least {least})");
        Assert.True(MathX.Angle(start, icon.LocalRotation) < 0.01f, "back on the start rotation");
    }

    [Theory]
    [InlineData("scale")]
    [InlineData("position")]
    [InlineData("shake")]
    public void Punches_and_shakes_move_the_object_and_put_it_back_exactly(string kind)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Position and scale start away from zero and one, so an object reset to default values
        // instead of its own start would fail.
        var pad = NewObject("Pad", new Vector3(2, 0, 1));
        pad.LocalScale = new Vector3(1.5f);
        var tween = kind switch
        {
            "scale" => pad.DOPunchScale(new Vector3(0.3f), 0.4f),
            "position" => pad.DOPunchPosition(new Vector3(0, 0.5f, 0), 0.4f),
            _ => pad.DOShakePosition(0.4f, 0.2f),
        };
        float furthest = 0f;
        while (tween.IsActive)
        {
            world.Step(1, 1f / 60f);
            // Adds the shift in position and the change in scale, so one measure serves all three
            // kinds; whichever the tween leaves alone adds nothing.
            furthest = MathF.Max(furthest, Vector3.Distance(pad.LocalPosition, new Vector3(2, 0, 1)) + MathF.Abs(pad.LocalScale.X - 1.5f));
        }
        Assert.True(furthest > 0.05f, $"it moved ({furthest})");
        Assert.Equal(new Vector3(2, 0, 1), pad.LocalPosition);
        Assert.Equal(new Vector3(1.5f), pad.LocalScale);
    }

    [Fact]
    public void Rotations_take_the_short_way_the_euler_way_or_add_about_the_own_axes()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var fast = NewObject("Fast");
        var beyond = NewObject("Beyond");
        var spinner = NewObject("Spinner");
        fast.DORotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);                    // short way: -90
        beyond.DORotate(new Vector3(0, 270, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        spinner.DOLocalRotate(new Vector3(0, 0, -360), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1);
        // At half time the short way has turned -45 degrees, read as 315, and the Euler way 135.
        // The spinner has turned -180, which reads as 180.
        world.Step(5, 0.1f);
        Near(315f, fast.EulerAngles.Y, 0.05f);
        Near(135f, beyond.EulerAngles.Y, 0.05f);
        Near(180f, spinner.LocalEulerAngles.Z, 0.05f);
        world.Step(7, 0.1f); // 1.2 s: the spin carries on into its next turn
        Near(270f, fast.EulerAngles.Y, 0.01f);
        Near(270f, beyond.EulerAngles.Y, 0.01f);
        // After 1.2 s the spinner has turned -432 degrees, one full turn and another 72, so it
        // reads 288. The other two have ended and agree on 270, although they turned in opposite
        // directions.
        Near(360f - 72f, spinner.LocalEulerAngles.Z, 0.05f);
    }

    [Fact]
    public void Value_tweens_drive_floats_ints_vectors_and_colours()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        float f = 2f;
        int count = 0;
        var shown = new List<int>();
        var v = Vector3.Zero;
        var shape = NewObject().SceneObject.AddComponent<ShapeRenderer>();
        shape.Color = new Color(1, 1, 1, 1);
        var stepped = new List<float>();

        Tween.To(() => f, x => f = x, 4f, 1f).SetEase(Ease.Linear);
        // Stores each value and also records it, so the order of the reported counts can be
        // checked afterwards.
        Tween.To(() => count, x => { count = x; shown.Add(x); }, 100, 1f).SetEase(Ease.Linear);
        Tween.To(() => v, x => v = x, new Vector3(1, 2, 3), 1f);
        Tween.Float(10f, 0f, 1f, stepped.Add).SetEase(Ease.Linear);
        shape.DOColor(new Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        world.Step(5, 0.1f);
        Near(3f, f);
        Assert.Equal(50, count);
        Near(0.5f, shape.Color.R);
        Near(5f, stepped[^1]);
        world.Step(5, 0.1f);
        Assert.Equal(4f, f);
        Assert.Equal(100, count);
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.Equal(new Color(0, 0, 1, 1), shape.Color);
        Assert.Equal(0f, stepped[^1]);
        // Sorting leaves the list unchanged only if no value is lower than the one before it.
        // Repeats are allowed.
        Assert.Equal(shown.OrderBy(x => x), shown); // the count only goes up

        // A fade changes alpha alone, so the blue reached by the colour tween has to survive it.
        shape.DOFade(0.25f, 0.5f);
        world.Step(40);
        Assert.Equal(new Color(0, 0, 1, 0.25f), shape.Color);
    }

    /// <summary>Something animatable that is not a scene object, as UI elements plug in.</summary>
    private sealed class Gauge
    {
        public float Fill;
    }

    /// <summary>
    /// The lambdas capture nothing and get the gauge as an argument, so this one accessor can serve
    /// any gauge, and the tween knows its target without a SetTarget call.
    /// </summary>
    private static readonly TweenAccessor<Gauge, float> GaugeFill = new(static g => g.Fill, static (g, x) => g.Fill = x);

    [Fact]
    public void Accessor_tweens_are_bound_to_their_target_and_relative_ends_add_to_the_start()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var gauge = new Gauge { Fill = 0.2f };
        var glide = Tween.To(gauge, GaugeFill, 1f, 0.5f).SetEase(Ease.Linear);
        Assert.Same(gauge, glide.Target);
        world.Step(2, 0.125f);
        // Halfway from 0.2 to 1 is 0.2 + 0.8 · 0.5 = 0.6. The kill below freezes the gauge there,
        // and that becomes the start of the next tween.
        Near(0.6f, gauge.Fill);
        Assert.Equal(1, Tweens.Kill(gauge));
        world.Step(4, 0.125f);
        Near(0.6f, gauge.Fill);

        // SetRelative turns 0.3 from an end value into an offset, so the tween ends at 0.6 + 0.3 =
        // 0.9.
        Tween.To(gauge, GaugeFill, 0.3f, 0.5f).SetRelative();
        world.Step(8, 0.125f);
        Near(0.9f, gauge.Fill);
    }

    [Fact]
    public void Reserved_tweens_wait_in_the_pool_and_run_like_any_other()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.Runtime.Tweens.Reserve(5);
        // Reserve sets a minimum and does not add to the pool: with five already waiting, asking
        // for three changes nothing.
        world.Runtime.Tweens.Reserve(3);
        Assert.Equal(5, world.Runtime.Tweens.PooledCount);

        var items = Enumerable.Range(0, 3).Select(i => NewObject("Item" + i)).ToList();
        foreach (var item in items) item.DOLocalJump(Vector3.One, 1f, 1, 0.2f);
        Assert.Equal(2, world.Runtime.Tweens.PooledCount);
        world.Step(20);
        Assert.All(items, i => Assert.Equal(Vector3.One, i.LocalPosition));
        // The three used tweens are back beside the two that stayed, so the pool neither lost nor
        // gained any.
        Assert.Equal(5, world.Runtime.Tweens.PooledCount);
    }

    /// <summary>
    /// The first batch of 20 fills the pool when it ends, and the second empties it again, so all
    /// 20 new jumps run on used storage. Their exact landing on zero shows that nothing of the
    /// earlier jump to one is left in them.
    /// </summary>
    [Fact]
    public void Ended_tweens_are_reused_rather_than_made_anew()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var items = Enumerable.Range(0, 20).Select(i => NewObject("Item" + i)).ToList();
        foreach (var item in items) item.DOLocalJump(Vector3.One, 1f, 1, 0.2f);
        world.Step(20);
        Assert.Equal(20, world.Runtime.Tweens.PooledCount);
        foreach (var item in items) item.DOLocalJump(Vector3.Zero, 1f, 1, 0.2f);
        Assert.Equal(0, world.Runtime.Tweens.PooledCount);
        world.Step(20);
        Assert.All(items, i => Assert.Equal(Vector3.Zero, i.LocalPosition));
    }
}
