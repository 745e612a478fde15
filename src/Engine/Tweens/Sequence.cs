namespace Zephyrine.Engine;

/// <summary>
/// A handle to a timeline of tweens and callbacks (make one with <see cref="Tweens.Sequence"/>).
/// Build it in the frame you make it: once it has started, or has been put inside another
/// sequence, it takes no more steps. Its children run in their order on the timeline (ties in the
/// order they were added); each reads its start value when the timeline reaches it. Set a tween
/// up (ease, delay, loops) before adding it: the sequence takes its length when it is added. A sequence
/// uses its own time scale setting and ease (linear unless set) for the whole timeline; a child's
/// own ease shapes its slot. It is killed when the object of any of its tweens is destroyed.
/// Like <see cref="Tween"/>, the handle goes stale once the sequence has ended.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;

    internal Sequence(TweenCore core)
    {
        Core = core;
        Generation = core.Generation;
    }

    public static implicit operator Tween(Sequence sequence) => new(sequence.Core, sequence.Generation);

    private TweenCore? Live => Core != null && Core.Generation == Generation && Core.State != TweenState.Pooled ? Core : null;
    private Tween AsTween => this;

    public bool IsActive => AsTween.IsActive;
    public bool IsComplete => AsTween.IsComplete;
    public bool IsPlaying => AsTween.IsPlaying;
    /// <summary>Length of one round of the timeline, in seconds.</summary>
    public float Duration => AsTween.Duration;
    public float Elapsed => AsTween.Elapsed;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Editable("Append") is { } seq) Add(seq, tween, seq.SequenceDuration);
        return this;
    }

    /// <summary>Adds a tween at the same time as the step added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Editable("Join") is { } seq) Add(seq, tween, seq.LastInsertTime);
        return this;
    }

    /// <summary>Adds a tween at a time on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Editable("Insert") is { } seq) Add(seq, tween, MathF.Max(0f, atSeconds));
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable("AppendInterval") is { } seq)
        {
            seq.LastInsertTime = seq.SequenceDuration;
            seq.SequenceDuration += MathF.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before everything already on the timeline.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Editable("PrependInterval") is { } seq)
        {
            seconds = MathF.Max(0f, seconds);
            seq.ShiftItems(seconds);
            seq.SequenceDuration += seconds;
            seq.LastInsertTime = 0;
        }
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Editable("AppendCallback") is { } seq) AddCallback(seq, callback, seq.SequenceDuration);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Editable("InsertCallback") is { } seq) AddCallback(seq, callback, MathF.Max(0f, atSeconds));
        return this;
    }

    public Sequence SetEase(Ease ease) { AsTween.SetEase(ease); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { AsTween.SetLoops(loops, type); return this; }
    public Sequence SetDelay(float seconds) { AsTween.SetDelay(seconds); return this; }
    public Sequence SetUpdate(bool unscaled) { AsTween.SetUpdate(unscaled); return this; }
    public Sequence SetTarget(object? target) { AsTween.SetTarget(target); return this; }
    public Sequence OnComplete(Action? action) { AsTween.OnComplete(action); return this; }
    public Sequence OnUpdate(Action? action) { AsTween.OnUpdate(action); return this; }
    public Sequence OnKill(Action? action) { AsTween.OnKill(action); return this; }
    public Sequence OnStart(Action? action) { AsTween.OnStart(action); return this; }
    public Sequence OnStepComplete(Action? action) { AsTween.OnStepComplete(action); return this; }

    public void Kill(bool complete = false) => AsTween.Kill(complete);
    public void Complete() => AsTween.Complete();
    public void Pause() => AsTween.Pause();
    public void Play() => AsTween.Play();

    public bool Equals(Sequence other) => ReferenceEquals(Core, other.Core) && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Core, Generation);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    private TweenCore? Editable(string what)
    {
        var seq = Live;
        if (seq == null || seq.State != TweenState.Active)
        {
            Log.Warning($"Sequence.{what} ignored: the sequence has ended");
            return null;
        }
        if (seq.Started || seq.Locked)
        {
            Log.Warning($"Sequence.{what} ignored: the sequence has already started or sits inside another sequence");
            return null;
        }
        return seq;
    }

    private static void Add(TweenCore seq, Tween tween, float at)
    {
        var child = tween.Live;
        if (child == null || child.State != TweenState.Active)
        {
            Log.Warning("A tween that has ended cannot join a sequence");
            return;
        }
        if (child == seq || child.Parent != null)
        {
            Log.Warning("A tween can sit in only one sequence, once");
            return;
        }
        if (child.Started || child.Elapsed > 0)
        {
            Log.Warning("A tween that has started cannot join a sequence");
            return;
        }
        for (var p = seq.Parent; p != null; p = p.Parent)
        {
            if (p == child)
            {
                Log.Warning("A sequence cannot contain its own parent");
                return;
            }
        }
        if (child.Loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays one round");
            child.Loops = 1;
        }
        child.Parent = seq;
        child.Locked = true;
        child.Playing = true;
        seq.LastInsertTime = at;
        seq.AddItem(new SequenceItem { Start = at, Length = child.FullDuration, Tween = child });
    }

    private static void AddCallback(TweenCore seq, Action callback, float at)
    {
        ArgumentNullException.ThrowIfNull(callback);
        seq.LastInsertTime = at;
        seq.AddItem(new SequenceItem { Start = at, Callback = callback });
    }
}
