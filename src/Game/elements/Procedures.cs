using Zephyrine.Game.Shell.Core;

namespace Pellmar.Procedure;

public enum AddProcedureType
{
    Parallel = 0,
    Serial = 1,
}

/// <summary>
/// One piece of work with a weight. <see cref="Work"/> starts it and must end by calling
/// <see cref="Completed"/>, at once or in a later frame.
/// </summary>
public sealed class Procedure
{
    public event Action<Procedure> OnCompleted = static _ => { };

    public Action? Work;
    public bool IsCompleted { get; private set; }
    public bool IsWorking { get; private set; }
    public int Point { get; }

    public Procedure(int point) => Point = point;

    public void StartWork()
    {
        if (IsCompleted)
        {
            LDebug.LogError("Procedure", "Start a finished work.");
            return;
        }
        IsWorking = true;
        Work?.Invoke();
    }

    public void Completed()
    {
        IsCompleted = true;
        IsWorking = false;
        OnCompleted(this);
    }
}

/// <summary>Procedures that run side by side; the work is done when all of them are.</summary>
public sealed class ProcedureWork
{
    public event Action OnCompleted = static () => { };

    public List<Procedure> ParallelProcedures { get; } = new();

    public void AddProcedure(Procedure value) => ParallelProcedures.Add(value);

    public void DoWork()
    {
        // A procedure may complete inside StartWork: the list is walked by index, so the later ones still start.
        for (int i = 0; i < ParallelProcedures.Count; i++)
        {
            var procedure = ParallelProcedures[i];
            procedure.OnCompleted += OnProcedureCompleted;
            procedure.StartWork();
        }
    }

    private void OnProcedureCompleted(Procedure procedure)
    {
        procedure.OnCompleted -= OnProcedureCompleted;
        for (int i = 0; i < ParallelProcedures.Count; i++)
            if (!ParallelProcedures[i].IsCompleted) return;
        OnCompleted();
    }
}

/// <summary>
/// Runs its works one after another and reports progress as the share of points completed.
/// Procedures are added while idle: serially as a work of their own at the end of the queue,
/// or in parallel into the work at the head of the queue.
/// </summary>
public sealed class ProcedureWorkerStation
{
    public event Action OnWorkerCompleted = static () => { };

    public bool IsWorking { get; private set; }
    public float CompletionPercentage { get; private set; }

    private readonly Queue<ProcedureWork> _works = new();
    private ProcedureWork? _currentDoingWork;
    private int _sumProcedurePoint;
    private int _completedProcedurePoint;

    public void Add(Procedure procedure, AddProcedureType type)
    {
        ArgumentNullException.ThrowIfNull(procedure);
        if (IsWorking) throw new InvalidOperationException("Working cannot add procedure");
        if (type == AddProcedureType.Serial)
        {
            var work = new ProcedureWork();
            work.AddProcedure(procedure);
            _works.Enqueue(work);
        }
        else
        {
            if (_works.Count == 0) _works.Enqueue(new ProcedureWork());
            _works.Peek().AddProcedure(procedure);
        }
        _sumProcedurePoint += procedure.Point;
        procedure.OnCompleted += OnProcedureCompleted;
    }

    public void StartWork()
    {
        if (_works.Count == 0) throw new InvalidOperationException("No procedure to work on");
        IsWorking = true;
        _currentDoingWork = _works.Dequeue();
        _currentDoingWork.OnCompleted += OnWorkCompleted;
        _currentDoingWork.DoWork();
    }

    private void OnProcedureCompleted(Procedure procedure)
    {
        procedure.OnCompleted -= OnProcedureCompleted;
        _completedProcedurePoint += procedure.Point;
        CompletionPercentage = _sumProcedurePoint == 0 ? 1f : (float)_completedProcedurePoint / _sumProcedurePoint;
    }

    private void OnWorkCompleted()
    {
        if (_currentDoingWork != null) _currentDoingWork.OnCompleted -= OnWorkCompleted;
        if (_works.Count > 0)
        {
            _currentDoingWork = _works.Dequeue();
            _currentDoingWork.OnCompleted += OnWorkCompleted;
            _currentDoingWork.DoWork();
            return;
        }
        _currentDoingWork = null;
        _sumProcedurePoint = 0;
        _completedProcedurePoint = 0;
        _works.Clear();
        IsWorking = false;
        OnWorkerCompleted();
    }
}
