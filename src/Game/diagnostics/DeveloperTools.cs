using Lanthorn;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics.DebugWindow;
using Zephyrine.Game.Diagnostics.Logs;

namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// Whether the developer tools answer to keys and show their buttons: always in a development
/// build, otherwise only when the deployment setting "developerTools" is true. Players of a
/// release build never meet them; the hidden gestures and the tap code still work everywhere.
/// </summary>
public static class DeveloperTools
{
    /// <summary>Set by tests to try both kinds of build; null reads the build and the setting.</summary>
    public static bool? Override { get; set; }

    static DeveloperTools() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        Override = null;
        DevelopmentBuildOverride = null;
        _enabledBySetting = null;
    });

#if DEBUG
    public const bool IsDevelopmentBuild = true;
#else
    public const bool IsDevelopmentBuild = false;
#endif

    /// <summary>Set by tests to run as a release build, where the setting decides.</summary>
    internal static bool? DevelopmentBuildOverride { get; set; }

    public static bool Enabled => Override ?? ((DevelopmentBuildOverride ?? IsDevelopmentBuild) || EnabledBySetting);

    // The gates ask every frame, and reading a setting makes strings: it is read once a run.
    private static bool? _enabledBySetting;
    private static bool EnabledBySetting => _enabledBySetting ??= ReadSetting();

    private static bool ReadSetting() => DeploymentSettings.IsOn("developerTools");

    /// <summary>The tools' object: the terminal and its gates, the log console and its gesture, the debug window, the frame-rate display.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Developer Tools");
        var terminal = root.AddComponent<Terminal>();
        terminal.Enabled = false;
        root.AddComponent<TerminalVerify>();
        root.AddComponent<TerminalOpenChecker>()._terminal = terminal;
        var console = root.AddComponent<LogConsole>();
        root.AddComponent<OpenChanker>()._console = console;
        var debug = root.AddComponent<DebugConsole>();
        debug.Enabled = false;
        root.AddComponent<DebugConsoleControl>()._debugConsole = debug;
        root.AddComponent<FpsHud>().Enabled = false;
        return root;
    }
}
