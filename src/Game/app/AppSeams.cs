namespace Zephyrine.Game;

/// <summary>
/// Hooks the root calls into systems that plug in later (dialogs, the screen transition).
/// Each does nothing harmful until its system sets it.
/// </summary>
public static class AppSeams
{
    /// <summary>Closes every open dialog.</summary>
    public static Action CloseAllDialogs = static () => { };

    /// <summary>
    /// Plays the closing-and-opening transition: (closing seconds, called when closed, opening seconds).
    /// Without a transition the callback runs at once.
    /// </summary>
    public static Action<float, Action, float> SpecialTransition = static (_, onClosed, _) => onClosed();
}
