using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// A handle to a running tween: an animation of one value over time, advanced once per frame
/// after the routines. Set it up with the fluent calls right after making it; it starts on the
/// runner's next pass, reading its start value then (so a tween in a sequence starts from where
/// the step before it left the object).
/// <para>
/// Tweens are pooled: once a tween has ended (completed or killed) the runner reuses its storage,
/// and every handle to the old tween goes stale. A stale handle is safe: it reads as not active,
/// remembers whether its tween completed, and ignores every call. So keeping a handle in a field
/// and calling <see cref="Kill"/> on it later never touches someone else's tween.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;

    internal Tween(TweenCore core)
    {
        Core = core;
        Generation = core.Generation;
    }

    internal Tween(TweenCore? core, int generation)
    {
        Core = core;
        Generation = generation;
    }

    internal TweenCore? Live => Core != null && Core.Generation == Generation && Core.State != TweenState.Pooled ? Core : null;

    /// <summary>Running or waiting to run: not yet completed or killed.</summary>
    public bool IsActive => Live is { State: TweenState.Active };

    /// <summary>Reached its end (Complete() and Kill(complete: true) count); false when it was killed before its end.</summary>
    public bool IsComplete => Core != null && Core.WasCompleted(Generation);

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { State: TweenState.Active, Playing: true };

    /// <summary>Seconds of one round (the timeline length for a sequence), without the delay.</summary>
    public float Duration => Live?.LoopDuration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;
    public Ease Ease => Live?.Ease ?? Ease.OutQuad;
    /// <summary>Number of rounds; -1 repeats forever.</summary>
    public int Loops => Live?.Loops ?? 0;
    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;
    public bool IsUnscaled => Live?.Unscaled ?? false;
    public object? Target => Live?.Target;
    /// <summary>Seconds the tween has run, its delay included.</summary>
    public float Elapsed => (float)(Live?.Elapsed ?? 0);

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1 for ever). Inside a sequence a tween cannot loop for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) SetLoops(c, loops, type);
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time and keeps going while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Binds the tween to an object: it is killed, without completing, when that object is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Bind(target);
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c) c.Relative = relative;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } c) c.OnCompleteAction = action;
        return this;
    }

    /// <summary>Called after every update of the value.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live is { } c) c.OnUpdateAction = action;
        return this;
    }

    /// <summary>Called when the tween ends for any reason: completed, killed, or its object destroyed.</summary>
    public Tween OnKill(Action? action)
    {
        if (Live is { } c) c.OnKillAction = action;
        return this;
    }

    /// <summary>Called once when the tween starts, after its delay, just after it read its start value.</summary>
    public Tween OnStart(Action? action)
    {
        if (Live is { } c) c.OnStartAction = action;
        return this;
    }

    /// <summary>Called at the end of every round.</summary>
    public Tween OnStepComplete(Action? action)
    {
        if (Live is { } c) c.OnStepCompleteAction = action;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end, applies the end value and calls OnComplete (an endless tween ends its current round).</summary>
    public void Complete() => Live?.Complete();

    public void Pause()
    {
        if (Live is { } c) c.Playing = false;
    }

    public void Play()
    {
        if (Live is { } c) c.Playing = true;
    }

    internal static void SetLoops(TweenCore c, int loops, LoopType type)
    {
        c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        c.LoopType = type;
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Core, Generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- Value tweens ---------------------------------------------------------------------

    /// <summary>Animates a property of <paramref name="target"/> through an accessor, bound to the target.</summary>
    public static Tween To<TTarget, TValue>(TTarget target, TweenAccessor<TTarget, TValue> accessor, TValue end, float duration)
        where TTarget : class
        where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(accessor);
        var c = Runner.Rent(TweenOp.Value, duration);
        c.Kind = accessor.Kind;
        c.Accessor = accessor;
        c.To = TweenValues.ToVector(end);
        c.Bind(target);
        return new Tween(c);
    }

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        ToDelegates(TweenValueKind.Float, getter, setter, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Animates an int through a float, rounded to the nearest whole number on every update.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        ToDelegates(TweenValueKind.Int, getter, setter, new Vector4(end, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        ToDelegates(TweenValueKind.Vector2, getter, setter, TweenValues.ToVector(end), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        ToDelegates(TweenValueKind.Vector3, getter, setter, TweenValues.ToVector(end), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        ToDelegates(TweenValueKind.Color, getter, setter, TweenValues.ToVector(end), duration);

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing every step to <paramref name="onValue"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = Runner.Rent(TweenOp.Value, duration);
        c.Kind = TweenValueKind.Float;
        c.Setter = onValue;
        c.From = new Vector4(from, 0, 0, 0);
        c.HasFrom = true;
        c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    private static Tween ToDelegates(TweenValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Runner.Rent(TweenOp.Value, duration);
        c.Kind = kind;
        c.Getter = getter;
        c.Setter = setter;
        c.To = end;
        return new Tween(c);
    }

    internal static TweenRunner Runner => Runtime.Current.Tweens;
}
