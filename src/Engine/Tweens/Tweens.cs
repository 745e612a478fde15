namespace Zephyrine.Engine;

/// <summary>Tween-wide operations of the running runtime.</summary>
public static class Tweens
{
    /// <summary>Starts an empty sequence; add its steps in the same frame.</summary>
    public static Sequence Sequence() => Tween.Runner.NewSequence();

    /// <summary>
    /// Kills every tween bound to <paramref name="target"/> (and every sequence holding one); for a
    /// scene object also the tweens bound to its transform and components. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.Runner.Kill(target, complete);
    }

    public static int KillAll(bool complete = false) => Tween.Runner.KillAll(complete);

    public static bool IsTweening(object target) => target != null && Tween.Runner.IsTweening(target);

    /// <summary>Tweens and sequences running or waiting to run.</summary>
    public static int ActiveCount => Tween.Runner.ActiveCount;
}
