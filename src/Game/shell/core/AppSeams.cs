using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Core;

/// <summary>
/// Hooks the root calls into systems that plug in later (dialogs).
/// Each does nothing harmful until its system sets it.
/// </summary>
public static class AppSeams
{
    /// <summary>Closes every open dialog.</summary>
    public static Action CloseAllDialogs = Nothing;

    static AppSeams() => Runtime.RegisterPermanentStaticReset(static () => CloseAllDialogs = Nothing);

    private static void Nothing() { }
}
