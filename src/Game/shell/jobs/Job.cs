using System.Collections;
using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Jobs;

/// <summary>
/// A routine that can be paused, killed and observed. It runs on <see cref="JobManager"/>: the
/// driver waits one frame (unless told to start at once), then advances the wrapped routine one
/// step at a time, waiting on whatever it yields.
/// </summary>
public sealed class Job
{
    private readonly IEnumerator _coroutine;
    private readonly bool _startImmediately;
    private volatile bool _running;
    private volatile bool _paused;
    private volatile bool _jobWasKilled;
    private Timer? _killTimer;

    /// <summary>Raised once when the job ends; the argument is true when it was killed.</summary>
    public event Action<bool>? OnComplete;

    /// <summary>The object that owns the job, held weakly so the job never keeps it alive.</summary>
    public WeakReference<object>? Client { get; }

    public bool Running => _running;
    public bool Paused => _paused;

    /// <summary>Makes a job and starts it at once.</summary>
    public Job(IEnumerator coroutine, object? client = null, bool startImmediately = false)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        _coroutine = coroutine;
        _startImmediately = startImmediately;
        if (client != null)
        {
            Client = new WeakReference<object>(client);
            JobManager.AddJob(this);
        }
        Start();
    }

    /// <summary>A new running job; with a client it can be stopped through <see cref="JobManager.Stop"/>.</summary>
    public static Job Make(IEnumerator coroutine, object? client = null) => new(coroutine, client);

    /// <summary>True while the owner is still alive and is <paramref name="client"/>.</summary>
    public bool IsOwnedBy(object? client) =>
        client != null && Client != null && Client.TryGetTarget(out var target) && ReferenceEquals(target, client);

    /// <summary>Ends the job at its next step; <see cref="OnComplete"/> then reports true. Only flags change, so any thread may call it.</summary>
    public void Kill()
    {
        _jobWasKilled = true;
        _running = false;
        _paused = false;
    }

    /// <summary>Kills the job after a delay (whole milliseconds), from a system timer thread.</summary>
    public void Kill(float delayInSeconds)
    {
        int milliseconds = (int)(delayInSeconds * 1000);
        if (milliseconds < 0) milliseconds = 0;
        var timer = new Timer(static state =>
        {
            var job = (Job)state!;
            job.Kill();
            Interlocked.Exchange(ref job._killTimer, null)?.Dispose();
        }, this, Timeout.Infinite, Timeout.Infinite);
        Interlocked.Exchange(ref _killTimer, timer)?.Dispose();
        timer.Change(milliseconds, Timeout.Infinite);
    }

    public void Pause() => _paused = true;

    public void Unpause() => _paused = false;

    private void Start()
    {
        _running = true;
        var manager = JobManager.Instance;
        if (manager == null)
        {
            // Quitting: nothing runs any more.
            _running = false;
            if (Client != null) JobManager.RemoveJob(this);
            return;
        }
        var routine = manager.StartRoutine(DoWork());
        if (routine.IsRunning) routine.Finished += OnRoutineFinished;
        else OnRoutineFinished(routine);
    }

    private void OnRoutineFinished(Routine routine)
    {
        // Also reached when the manager stops its routines: the job is over either way.
        _running = false;
        if (Client != null) JobManager.RemoveJob(this);
    }

    private IEnumerator DoWork()
    {
        if (!_startImmediately) yield return null;
        while (_running)
        {
            if (_paused)
            {
                yield return null;
            }
            else if (_coroutine.MoveNext())
            {
                yield return _coroutine.Current;
            }
            else
            {
                _running = false;
            }
        }
        if (Client != null) JobManager.RemoveJob(this);
        OnComplete?.Invoke(_jobWasKilled);
    }
}
