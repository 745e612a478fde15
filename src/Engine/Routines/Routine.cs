using System.Collections;

namespace Zephyrine.Engine;

/// <summary>A running routine: an iterator advanced by the frame loop, owned by a component.</summary>
public sealed class Routine : IWaitable
{
    internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, EndOfFrame, FixedStep, Until, While, Waitable }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal int ResumeFrame;
    internal int ResumeFixedStep;
    internal Func<bool>? Condition;
    internal IWaitable? Waitable;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
        IsRunning = true;
    }

    public Component? Owner { get; }
    public bool IsRunning { get; private set; }
    public bool IsDone => !IsRunning;

    /// <summary>Raised once when the routine ends, by finishing or being stopped.</summary>
    public event Action<Routine>? Finished;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Waitable = null;
        var handler = Finished;
        Finished = null;
        handler?.Invoke(this);
    }
}
