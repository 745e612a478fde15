/*
 * Holds the state of one tween or sequence and turns elapsed seconds into a value on its target.
 * Goto does the central work: it waits out the delay, captures the start once, finds the round and
 * the position in it, applies the value, then runs the callbacks. A top-level core gets there
 * through Advance or Complete, which also finish it; a child gets there through its sequence's
 * RunTimeline and stays active, so it can be rewound and replayed. Setup readies a core and Clear
 * wipes it for reuse. A callback may kill the core midway, which is why State is tested
 * repeatedly.
 */
using System.Numerics;

namespace Zephyrine.Engine;

internal enum TweenOp { Value, Jump, Punch, Shake, Rotate, Sequence }

/// <summary>
/// Setup moves a core to Active, Finish or Kill takes it out of Active once, and Clear returns it
/// to Pooled.
/// </summary>
internal enum TweenState { Pooled, Active, Completed, Killed }

/// <summary>Which transform value a jump, punch, shake or rotation writes.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalScale, Rotation, LocalRotation }

/// <summary>One entry of a sequence's timeline: a tween, or a callback (no tween) at a point in time.</summary>
internal struct SequenceItem
{
    public float Start;
    /// <summary>
    /// Copied from the child's FullDuration when it is added, so later changes to the child do not
    /// resize its slot; 0 for a callback.
    /// </summary>
    public float Length;
    public TweenCore? Tween;
    public Action? Callback;
}

/// <summary>
/// The state of one tween or sequence. Cores are pooled by the <see cref="TweenRunner"/>: a core is
/// reused after its tween ended, and its <see cref="Generation"/> goes up so old handles go stale.
/// Every tween moves by <see cref="Goto"/>: "be at this many seconds of your own timeline", which
/// lets a sequence drive its children forward, rewind them for a new round, or play them backward.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Seconds before the computed end that already count as the end, so rounding in summed times
    /// cannot leave a tween just short of finishing.
    /// </summary>
    private const double EndEpsilon = 1e-5;

    // Identity and ownership.
    internal int Generation;
    // One bit per generation (modulo 64): whether that generation completed, so a stale handle can
    // still answer IsComplete until the core has been reused 64 more times.
    private ulong _completedHistory;
    internal TweenState State;
    /// <summary>
    /// Set when a sequence takes this tween in. From then on Complete does nothing and Kill only
    /// warns, because the sequence drives the timeline.
    /// </summary>
    internal TweenCore? Parent;

    // Settings.
    internal TweenOp Op;
    internal float Duration;
    internal float Delay;
    internal Ease Ease;
    internal int Loops;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal bool Playing;
    internal bool Relative;
    internal object? Target;
    private SceneObject? _boundObject;
    private Component? _boundComponent;
    internal Action? OnCompleteAction;
    internal Action? OnUpdateAction;
    internal Action? OnKillAction;
    internal Action? OnStartAction;
    internal Action? OnStepCompleteAction;

    // Progress.
    internal double Elapsed;
    /// <summary>
    /// Stays true through rewinds until Clear, so the start value is captured and OnStart called
    /// only once, however often a sequence replays this tween.
    /// </summary>
    private bool _started;
    /// <summary>
    /// Says that the timeline stands at its end. Unlike State it can go back to false, when a
    /// sequence rewinds the tween.
    /// </summary>
    private bool _completed;
    /// <summary>
    /// Rounds already counted for OnStepComplete; it drops again when the tween moves back, so a
    /// replayed round is reported again.
    /// </summary>
    private int _stepsReported;

    // Value tweens: through an accessor and the target, or through getter and setter delegates.
    internal TweenValueKind Kind;
    internal TweenAccessor? Accessor;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Vector4 From;
    internal Vector4 To;
    /// <summary>
    /// True when From was supplied up front, as Tween.Float does; CaptureStart then skips reading
    /// it, and there may be no getter to read.
    /// </summary>
    internal bool HasFrom;
    /// <summary>
    /// To minus From, fixed at the start; used for value tweens and for rotations beyond 360
    /// degrees.
    /// </summary>
    private Vector4 _change;

    // Transform tweens (jump, punch, shake, rotation).
    internal Transform? Transform;
    internal TransformChannel Channel;
    internal RotateMode RotateMode;
    /// <summary>
    /// Punch vector, shake strength or Euler degrees, depending on Op.
    /// </summary>
    internal Vector3 Amount;
    internal float Power;
    /// <summary>
    /// Arcs of a jump, swings of a punch or segments of a shake over one round, not per second.
    /// </summary>
    internal int Count;
    internal float Elasticity;
    internal bool FadeOut;
    private Quaternion _fromRotation;
    private Quaternion _toRotation;
    private uint _seed;

    // Sequences.
    internal List<SequenceItem>? Items;
    internal float SequenceDuration;
    /// <summary>
    /// Start of the step added last, which Sequence.Join reuses to run a tween alongside it.
    /// </summary>
    internal float LastInsertTime;
    internal bool Locked;
    /// <summary>
    /// Timeline time reached by the last step. It is -1 before a fresh round, so that items at time
    /// 0 still count as crossed.
    /// </summary>
    private double _prevTime;
    private int _prevLoop;

    internal bool IsSequence => Op == TweenOp.Sequence;
    internal bool Started => _started;
    internal float LoopDuration => IsSequence ? SequenceDuration : Duration;

    /// <summary>Seconds of the whole timeline, delay and every round included; infinite with endless loops.</summary>
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + LoopDuration * Loops;

    internal void Setup(TweenOp op)
    {
        State = TweenState.Active;
        Op = op;
        Ease = op == TweenOp.Sequence ? Ease.Linear : Ease.OutQuad;
        Loops = 1;
        Playing = true;
        // Generations 64 apart share a bit: generation 70 uses bit 6, as generation 6 did. The old
        // answer must go before this generation reports its own.
        _completedHistory &= ~(1UL << (Generation & 63));
    }

    /// <summary>Forgets everything and moves to the next generation, so old handles no longer reach this core.</summary>
    internal void Clear()
    {
        // Handles compare this number with their own, so raising it cuts them all off at once.
        Generation++;
        State = TweenState.Pooled;
        Parent = null;
        Duration = Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Playing = Relative = false;
        Target = null;
        _boundObject = null;
        _boundComponent = null;
        OnCompleteAction = OnUpdateAction = OnKillAction = OnStartAction = OnStepCompleteAction = null;
        Elapsed = 0;
        _started = _completed = false;
        _stepsReported = 0;
        Accessor = null;
        Getter = Setter = null;
        From = To = _change = default;
        HasFrom = false;
        Transform = null;
        Amount = default;
        Power = Elasticity = 0;
        Count = 0;
        FadeOut = false;
        // Empties the list but keeps it for the next sequence. Op and Ease are written again by
        // Setup, while Kind, Channel and RotateMode keep old values, so whoever makes a tween must
        // set those its op reads.
        Items?.Clear();
        SequenceDuration = LastInsertTime = 0;
        Locked = false;
        _prevTime = -1;
        _prevLoop = 0;
    }

    internal bool WasCompleted(int generation) => (_completedHistory & (1UL << (generation & 63))) != 0;

    // ---- Binding --------------------------------------------------------------------------

    internal void Bind(object? target)
    {
        Target = target;
        // A component is tracked as well as its object, since it can be destroyed while the object
        // lives on.
        _boundComponent = target as Component;
        _boundObject = target switch
        {
            SceneObject obj => obj,
            Transform t => t.SceneObject,
            Component c => ObjectOf(c),
            _ => null,
        };
    }

    private static SceneObject? ObjectOf(Component c)
    {
        try { return c.SceneObject; }
        catch (InvalidOperationException) { return null; } // a component not attached to anything
    }

    /// <summary>True when the tween (or any tween inside a sequence) animates an object that is destroyed or about to be.</summary>
    internal bool TargetGone()
    {
        if (_boundComponent != null && (_boundComponent.IsDestroyed || _boundComponent.PendingDestroy)) return true;
        if (_boundObject != null && ObjectGone(_boundObject)) return true;
        // One lost target anywhere inside counts for the whole sequence, nested sequences
        // included.
        if (Items != null)
        {
            for (int i = 0; i < Items.Count; i++)
            {
                var child = Items[i].Tween;
                if (child != null && child.TargetGone()) return true;
            }
        }
        return false;
    }

    private static bool ObjectGone(SceneObject obj)
    {
        if (obj.IsDestroyed) return true;
        // Starts at the object itself and climbs, so a destroy pending on any ancestor also ends
        // tweens on its descendants.
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.PendingDestroy) return true;
        return false;
    }

    /// <summary>Whether <see cref="Tweens.Kill"/> of this target reaches this tween.</summary>
    internal bool Matches(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        // Lets a kill by scene object reach tweens whose Target is a transform or component of
        // that object.
        if (target is SceneObject obj && _boundObject == obj) return true;
        if (Items != null)
        {
            for (int i = 0; i < Items.Count; i++)
            {
                var child = Items[i].Tween;
                if (child != null && child.Matches(target)) return true;
            }
        }
        return false;
    }

    // ---- Control --------------------------------------------------------------------------

    /// <summary>Advances a top-level tween by one frame.</summary>
    internal void Advance(float dt)
    {
        Elapsed += dt;
        Goto(Elapsed);
        // A callback inside Goto may already have killed the tween; without the State test OnKill
        // would run twice.
        if (State == TweenState.Active && _completed) Finish();
    }

    internal void Complete()
    {
        if (State != TweenState.Active || Parent != null) return;
        if (Loops < 0)
        {
            // An endless tween completes at the end of the round it is in.
            float loopDuration = LoopDuration;
            // With delay 1, rounds of 2 seconds and 6 seconds elapsed, (6 - 1) / 2 floors to round
            // 2, so Loops becomes 3 and the end lies at 7 seconds. A round of zero length counts
            // as the first.
            int round = loopDuration > 0 ? (int)Math.Floor(Math.Max(0, Elapsed - Delay) / loopDuration) : 0;
            Loops = round + 1;
        }
        // Never moves time backward if the tween is already past its end.
        Elapsed = Math.Max(Elapsed, FullDuration);
        Goto(Elapsed);
        if (State == TweenState.Active && _completed) Finish();
    }

    internal void Kill(bool complete)
    {
        if (State != TweenState.Active) return;
        if (Parent != null)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence");
            return;
        }
        if (complete) Complete();
        // Complete has normally finished the tween and run OnKill by now, so only a tween still
        // active goes on to be marked killed.
        if (State != TweenState.Active) return;
        State = TweenState.Killed;
        Invoke(OnKillAction, "OnKill");
    }

    private void Finish()
    {
        // State changes before the callback, so a Kill or Complete called from inside OnKill
        // returns at once.
        State = TweenState.Completed;
        Invoke(OnKillAction, "OnKill");
    }

    // ---- Timeline -------------------------------------------------------------------------

    /// <summary>Moves to <paramref name="elapsed"/> seconds of this tween's own timeline (its delay included) and applies it.</summary>
    internal void Goto(double elapsed)
    {
        if (elapsed < Delay)
        {
            if (_started) RewindToStart(); // only a sequence moves a child back before its start
            return;
        }
        if (!_started)
        {
            _started = true;
            CaptureStart();
            Invoke(OnStartAction, "OnStart");
            if (State != TweenState.Active) return;
        }

        double t = elapsed - Delay;
        float loopDuration = LoopDuration;
        int loop;
        float position;
        bool done = false;
        // A zero-length round has no position to divide out, so it shows its end value at once. An
        // endless one does so on every update and is never done.
        if (loopDuration <= 0f)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            position = 1f;
            done = Loops >= 0;
        }
        else if (Loops >= 0 && t >= (double)loopDuration * Loops - EndEpsilon)
        {
            loop = Loops - 1;
            position = 1f;
            done = true;
        }
        else
        {
            // With rounds of 2 seconds, t = 5 gives round 2 (counted from 0) at position 0.5.
            loop = (int)Math.Floor(t / loopDuration);
            position = (float)((t - (double)loop * loopDuration) / loopDuration);
        }

        // Odd rounds of a yoyo run back: position 0.25 in round 1 is applied as 0.75. Two yoyo
        // rounds therefore end on the start value.
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float p = backward ? 1f - position : position;
        if (IsSequence) ApplySequence(loop, p);
        else ApplyValue(loop, p);
        if (State != TweenState.Active) return;

        // The round in progress counts as finished only at the very end; before that, its index
        // equals the number of rounds behind it.
        int finishedRounds = done ? loop + 1 : loop;
        if (finishedRounds > _stepsReported)
        {
            _stepsReported = finishedRounds;
            Invoke(OnStepCompleteAction, "OnStepComplete");
        }
        else _stepsReported = finishedRounds;
        Invoke(OnUpdateAction, "OnUpdate");

        // Fires once on arrival at the end. Leaving the end clears the flag below, so a child
        // replayed by a looping sequence can complete again.
        if (done && !_completed && State == TweenState.Active)
        {
            _completed = true;
            // Recorded before the callback, so a handle read inside OnComplete already says it is
            // complete.
            _completedHistory |= 1UL << (Generation & 63);
            Invoke(OnCompleteAction, "OnComplete");
        }
        else if (!done) _completed = false;
    }

    private void RewindToStart()
    {
        _completed = false;
        _stepsReported = 0;
        if (IsSequence)
        {
            // Takes the children back in reverse order without firing callbacks, since this is a
            // reset and not playback.
            RunTimeline(_prevTime, 0, callbacks: false);
            _prevTime = -1;
            _prevLoop = 0;
        }
        else ApplyValue(0, 0f);
    }

    private void CaptureStart()
    {
        switch (Op)
        {
            case TweenOp.Value:
                if (!HasFrom) From = ReadValue();
                // Turns the offset into an absolute end: from 5 with an offset of 3, To becomes 8.
                // Doing this a second time would add the start again, so it relies on running once
                // per generation.
                if (Relative) To += From;
                _change = To - From;
                break;
            case TweenOp.Jump:
                From = new Vector4(Channel == TransformChannel.Position ? Transform!.Position : Transform!.LocalPosition, 0);
                if (Relative) To += From;
                break;
            case TweenOp.Punch:
                if (Channel == TransformChannel.LocalRotation) _fromRotation = Transform!.LocalRotation;
                else From = new Vector4(Channel == TransformChannel.LocalScale ? Transform!.LocalScale : Transform!.LocalPosition, 0);
                break;
            case TweenOp.Shake:
                From = new Vector4(Transform!.LocalPosition, 0);
                // Drawn once, so every round and every rewind follows the same path.
                _seed = (uint)Rand.Range(1, int.MaxValue);
                break;
            case TweenOp.Rotate:
                {
                    var q = Channel == TransformChannel.Rotation ? Transform!.Rotation : Transform!.LocalRotation;
                    _fromRotation = q;
                    // Fast blends two quaternions, so whole turns vanish: an end of 720 degrees
                    // equals 0. FastBeyond360 blends the Euler angles and does make both turns.
                    // Other modes need only the start rotation, as ApplyValue multiplies the turn
                    // onto it.
                    if (RotateMode == RotateMode.Fast)
                        _toRotation = Relative ? q * MathX.FromEulerDegrees(Amount) : MathX.FromEulerDegrees(Amount);
                    else if (RotateMode == RotateMode.FastBeyond360)
                    {
                        From = new Vector4(MathX.ToEulerDegrees(q), 0);
                        To = Relative ? From + new Vector4(Amount, 0) : new Vector4(Amount, 0);
                        _change = To - From;
                    }
                    break;
                }
            case TweenOp.Sequence:
                _prevTime = -1;
                _prevLoop = 0;
                break;
        }
    }

    private void ApplyValue(int loop, float p)
    {
        bool atStart = p <= 0f;
        bool atEnd = p >= 1f;
        // The ends skip the ease curve, so the tween lands exactly whatever the curve returns
        // there.
        float e = atEnd ? 1f : atStart ? 0f : Easing.Evaluate(Ease, p);
        // Incremental rounds build on each other: from 0 to 10 with linear ease, halfway through
        // round 2 gives 0 + 10 * 2.5 = 25.
        float rounds = LoopType == LoopType.Incremental ? loop : 0;
        switch (Op)
        {
            case TweenOp.Value:
                // Writes the stored end itself, because From + _change can differ from it by
                // rounding.
                if (rounds == 0 && atEnd) WriteValue(To);
                else if (rounds == 0 && atStart) WriteValue(From);
                else WriteValue(From + _change * (rounds + e));
                break;
            case TweenOp.Jump:
                {
                    Vector3 value;
                    if (atEnd) value = new Vector3(To.X, To.Y, To.Z);
                    else if (atStart) value = new Vector3(From.X, From.Y, From.Z);
                    else
                    {
                        var from = new Vector3(From.X, From.Y, From.Z);
                        var to = new Vector3(To.X, To.Y, To.Z);
                        float phase = e * Count;
                        float u = phase - MathF.Floor(phase);
                        // The height 4u(1 - u) is 0 at both ends of an arc and 1 in its middle.
                        // With two jumps, e = 0.25 gives u = 0.5 and the full Power, and e = 0.5
                        // gives u = 0, back on the straight line.
                        value = from + (to - from) * e + new Vector3(0, Power * 4f * u * (1f - u), 0);
                    }
                    if (Channel == TransformChannel.Position) Transform!.Position = value;
                    else Transform!.LocalPosition = value;
                    break;
                }
            case TweenOp.Punch:
                {
                    // Both ends restore the captured start. In between, the eased value is clamped
                    // because a curve may leave 0 to 1, which the swing formula does not expect.
                    var offset = atStart || atEnd ? Vector3.Zero : Amount * PunchCurve(Math.Clamp(e, 0f, 1f));
                    WritePunch(offset);
                    break;
                }
            case TweenOp.Shake:
                {
                    var offset = atStart || atEnd ? Vector3.Zero : ShakeOffset(Math.Clamp(e, 0f, 1f));
                    Transform!.LocalPosition = new Vector3(From.X, From.Y, From.Z) + offset;
                    break;
                }
            case TweenOp.Rotate:
                {
                    Quaternion q = RotateMode switch
                    {
                        RotateMode.Fast => atEnd ? _toRotation : atStart ? _fromRotation : Quaternion.Slerp(_fromRotation, _toRotation, e),
                        RotateMode.FastBeyond360 => MathX.FromEulerDegrees(Xyz(atEnd && rounds == 0 ? To : From + _change * (rounds + e))),
                        _ => atStart && rounds == 0 ? _fromRotation : _fromRotation * MathX.FromEulerDegrees(Amount * (rounds + e)),
                    };
                    if (Channel == TransformChannel.Rotation) Transform!.Rotation = q;
                    else Transform!.LocalRotation = q;
                    break;
                }
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>A decaying swing: out to the punch, back past the start by the elasticity, and so on, settling at 0.</summary>
    private float PunchCurve(float e)
    {
        // Each unit of u is one half-sine swing; even swings go out, odd ones go back scaled by
        // the elasticity. With Count 4 and elasticity 1, e = 0.125 gives 0.875 and e = 0.375 gives
        // -0.625.
        float u = e * Count;
        float k = MathF.Floor(u);
        float swing = MathF.Sin(MathF.PI * (u - k));
        float side = ((int)k & 1) == 0 ? 1f : -Elasticity;
        return swing * side * (1f - e);
    }

    private Vector3 ShakeOffset(float e)
    {
        float u = e * Count;
        // The cap keeps the last segment ending at point Count, even if u reaches Count.
        int k = Math.Min((int)MathF.Floor(u), Count - 1);
        float f = u - k;
        // Smooths the blend so the motion slows to rest at each point: 0.25 becomes about 0.16,
        // and 0.5 stays 0.5.
        f = f * f * (3f - 2f * f);
        return Vector3.Lerp(ShakePoint(k), ShakePoint(k + 1), f);
    }

    /// <summary>The k-th point the shake passes through: random per tween, 0 at both ends.</summary>
    private Vector3 ShakePoint(int k)
    {
        if (k <= 0 || k >= Count) return Vector3.Zero;
        // The point depends only on the seed and k, so nothing is stored and the shake can be
        // evaluated at any time, in either direction.
        uint h = Hash(_seed ^ (uint)k * 0x9E3779B9u);
        // Ten bits of the hash per axis, 0 to 1023, mapped to -1 to 1.
        float x = (h & 0x3FF) / 511.5f - 1f;
        float y = ((h >> 10) & 0x3FF) / 511.5f - 1f;
        float z = ((h >> 20) & 0x3FF) / 511.5f - 1f;
        var dir = new Vector3(x, y, z);
        // A vector of zero length cannot be normalised, so a tiny one is replaced by a fixed
        // direction.
        dir = dir.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(dir);
        // Strength falls evenly with k: point 5 of 10 gets half. Without fading, the points keep
        // full strength and only the last segment brings the shake back to 0.
        float fade = FadeOut ? 1f - (float)k / Count : 1f;
        return dir * Amount * fade;
    }

    /// <summary>
    /// Mixes the bits so neighbouring k give unrelated points; it keeps no state, so equal input
    /// gives equal output.
    /// </summary>
    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    private void WritePunch(Vector3 offset)
    {
        var t = Transform!;
        switch (Channel)
        {
            case TransformChannel.LocalRotation:
                // Offsets are applied to the captured start, not to the current value, so errors
                // do not build up from frame to frame.
                t.LocalRotation = offset == Vector3.Zero ? _fromRotation : _fromRotation * MathX.FromEulerDegrees(offset);
                break;
            case TransformChannel.LocalScale:
                t.LocalScale = Xyz(From) + offset;
                break;
            default:
                t.LocalPosition = Xyz(From) + offset;
                break;
        }
    }

    private Vector4 ReadValue()
    {
        // An accessor reads from Target. Without one, the casts below rely on Kind matching the
        // getter's delegate type, as Tween.ToDelegates arranges.
        if (Accessor != null) return Accessor.Read(Target!);
        return Kind switch
        {
            TweenValueKind.Float => new Vector4(((Func<float>)Getter!)(), 0, 0, 0),
            TweenValueKind.Int => new Vector4(((Func<int>)Getter!)(), 0, 0, 0),
            TweenValueKind.Vector2 => TweenValues.ToVector(((Func<Vector2>)Getter!)()),
            TweenValueKind.Vector3 => TweenValues.ToVector(((Func<Vector3>)Getter!)()),
            _ => TweenValues.ToVector(((Func<Color>)Getter!)()),
        };
    }

    private void WriteValue(Vector4 v)
    {
        if (Accessor != null)
        {
            Accessor.Write(Target!, v);
            return;
        }
        switch (Kind)
        {
            case TweenValueKind.Float: ((Action<float>)Setter!)(v.X); break;
            // The int is carried as a float and halves round away from zero, so 2.5 writes 3 and
            // -2.5 writes -3.
            case TweenValueKind.Int: ((Action<int>)Setter!)(TweenValues.RoundToInt(v.X)); break;
            case TweenValueKind.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenValueKind.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            default: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    // ---- Sequences ------------------------------------------------------------------------

    internal void AddItem(SequenceItem item)
    {
        Items ??= new List<SequenceItem>();
        int index = Items.Count;
        while (index > 0 && Items[index - 1].Start > item.Start) index--; // keep timeline order, ties in insertion order
        Items.Insert(index, item);
        // Grows only when the item ends past the current end: on a 3 second timeline, an item at 1
        // lasting 1 leaves it at 3, and one at 2 lasting 4 makes it 6.
        SequenceDuration = MathF.Max(SequenceDuration, item.Start + item.Length);
    }

    /// <summary>Shifts everything on the timeline later by <paramref name="seconds"/>.</summary>
    internal void ShiftItems(float seconds)
    {
        if (Items == null) return;
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            item.Start += seconds;
            // Items are structs, so the changed copy must be stored back. The equal shift keeps
            // their order; the caller adds the same time to SequenceDuration.
            Items[i] = item;
        }
    }

    private void ApplySequence(int loop, float p)
    {
        float d = SequenceDuration;
        // The ease bends time for the whole timeline; clamping keeps a curve that overshoots from
        // leaving it.
        double time = p >= 1f ? d : p <= 0f ? 0 : Math.Clamp(Easing.Evaluate(Ease, p), 0f, 1f) * d;
        if (loop != _prevLoop)
        {
            // Finish the round that ended, then start the new one from its beginning.
            bool wasBackward = LoopType == LoopType.Yoyo && (_prevLoop & 1) == 1;
            RunTimeline(_prevTime, wasBackward ? 0 : d, callbacks: true);
            if (State != TweenState.Active) return;
            // A yoyo turns round where the last round stopped, so the children need no reset.
            if (LoopType == LoopType.Yoyo) _prevTime = wasBackward ? 0 : d;
            else
            {
                // Other loop types reset the children silently first. With a 3 second timeline, a
                // step from 2.8 to 0.2 of the next round runs 2.8 to 3, then 3 back to 0 without
                // callbacks, then -1 to 0.2.
                RunTimeline(d, 0, callbacks: false);
                _prevTime = -1;
            }
            _prevLoop = loop;
        }
        RunTimeline(_prevTime, time, callbacks: true);
        _prevTime = time;
    }

    /// <summary>Moves the children from timeline time <paramref name="from"/> to <paramref name="to"/>, in timeline order (reverse order going back).</summary>
    private void RunTimeline(double from, double to, bool callbacks)
    {
        var items = Items;
        if (items == null) return;
        if (to >= from)
        {
            // State is tested for every item because a callback may kill the sequence, and the
            // later items must then stay untouched.
            for (int i = 0; i < items.Count && State == TweenState.Active; i++)
            {
                var item = items[i];
                if (item.Tween == null)
                {
                    // The range leaves out from and includes to, so consecutive steps fire a
                    // callback once: at time 2, the step 1.5 to 2 fires it and the step 2 to 2.5
                    // does not.
                    if (callbacks && from < item.Start && item.Start <= to) Invoke(item.Callback, "sequence callback");
                    continue;
                }
                // Reaches a child if the step touches its slot, even when it jumps right over it;
                // capping at Length then lands the child on its end.
                if (to >= item.Start && from < item.Start + item.Length)
                    item.Tween.Goto(Math.Min(to - item.Start, item.Length));
            }
        }
        else
        {
            // Going back in reverse undoes later children first, so when several drive the same
            // value, the earliest one's start value is written last.
            for (int i = items.Count - 1; i >= 0 && State == TweenState.Active; i--)
            {
                var item = items[i];
                if (item.Tween == null)
                {
                    if (callbacks && to < item.Start && item.Start <= from) Invoke(item.Callback, "sequence callback");
                    continue;
                }
                // Clamping to 0 puts a child passed on the way back at its start value, through
                // RewindToStart if it has a delay.
                if (from > item.Start && to < item.Start + item.Length)
                    item.Tween.Goto(Math.Max(0, to - item.Start));
            }
        }
    }

    private void Invoke(Action? action, string what)
    {
        if (action == null) return;
        // A failing callback is logged and goes no further, so it cannot stop this timeline or its
        // caller.
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"Tween {what} on {DescribeTarget()} failed"); }
    }

    internal string DescribeTarget() => Target switch
    {
        null => IsSequence ? "a sequence" : "a value",
        Transform t => $"'{t.SceneObject.Name}'",
        Component c => c.ToString(),
        var other => other.ToString() ?? other.GetType().Name,
    };
}
