namespace Zephyrine.Engine;

/// <summary>
/// How fast a window runs by its state: the target rate while it has the focus, at most
/// <see cref="Unfocused"/> frames a second while another window has it, and the same rate with no
/// drawing at all while minimised (the game's clock, pause and focus notices go on as before: each
/// frame still advances by the time that passed).
/// </summary>
public static class IdleFrameRate
{
    public const int Unfocused = 30;

    /// <summary>The frames a second to pace to; 0 or less (unpaced) while focused stays unpaced.</summary>
    public static int For(int target, bool focused, bool minimised)
    {
        if (focused && !minimised) return target;
        return target <= 0 ? Unfocused : Math.Min(target, Unfocused);
    }
}
