namespace Zephyrine.Engine;

/// <summary>Base of the objects a routine yields to wait. Yielding <c>null</c> waits for the next frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given scaled seconds. Instances hold no progress, so one can be shared by many routines.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given unscaled seconds (it goes on while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the frame, after drawing and the GUI pass.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Shared = new();
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Shared = new();
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Something a routine can wait on until it is done (a routine, a scene load, a web request).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
