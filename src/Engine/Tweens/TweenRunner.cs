namespace Zephyrine.Engine;

/// <summary>
/// Advances every running tween once per frame, after the routines. A tween made during a frame
/// gets its first update on the runner's next pass with that pass's delta; one made during the
/// pass itself (in a callback) waits for the next frame. Tweens bound to an object that is
/// destroyed, or queued for destruction, are killed without completing; tweens of inactive
/// objects keep running. Ended tweens go back to a pool for reuse.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<TweenCore> _active = new();
    private readonly Stack<TweenCore> _pool = new();

    /// <summary>Tweens and sequences that are running or waiting to run (tweens inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].State == TweenState.Active && _active[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => _pool.Count;

    public void Run()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.State != TweenState.Active || core.Parent != null) continue;
            try
            {
                if (core.TargetGone())
                {
                    core.Kill(complete: false);
                    continue;
                }
                if (!core.Playing) continue;
                core.Advance(core.Unscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Tween on {core.DescribeTarget()} failed and was stopped");
                core.State = TweenState.Killed;
            }
        }
        Compact();
    }

    /// <summary>Makes pooled tweens until <paramref name="count"/> wait in the pool, so that many can start later without allocating.</summary>
    public void Reserve(int count)
    {
        while (_pool.Count < count) _pool.Push(new TweenCore());
        _active.EnsureCapacity(count);
        // The transform tweens' shared accessors too, rather than on the first move in play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TransformTweens).TypeHandle);
    }

    internal TweenCore Rent(TweenOp op, float duration)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Setup(op);
        core.Duration = MathF.Max(0f, duration);
        _active.Add(core);
        return core;
    }

    internal Sequence NewSequence() => new(Rent(TweenOp.Sequence, 0f));

    internal int Kill(object target, bool complete)
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.State != TweenState.Active || core.Parent != null || !core.Matches(target)) continue;
            core.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal int KillAll(bool complete)
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.State != TweenState.Active || core.Parent != null) continue;
            core.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.State == TweenState.Active && core.Parent == null && core.Matches(target)) return true;
        }
        return false;
    }

    /// <summary>Drops ended tweens and tweens now owned by a sequence from the list, keeping the order of the rest.</summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            if (core.Parent != null || core.State == TweenState.Pooled) continue;
            if (core.State == TweenState.Active)
            {
                _active[write++] = core;
                continue;
            }
            Recycle(core);
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private void Recycle(TweenCore core)
    {
        var items = core.Items;
        if (items != null)
        {
            for (int i = 0; i < items.Count; i++)
                if (items[i].Tween is { } child) Recycle(child);
        }
        core.Clear();
        _pool.Push(core);
    }
}
