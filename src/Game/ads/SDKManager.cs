using Zephyrine.Engine;

namespace Zephyrine.Game;

/// <summary>
/// Starts the outside services the game talks to. The start screen and the loading overlay both
/// ask for it; only the first call does the work, later ones return at once.
/// </summary>
public static class SDKManager
{
    private static bool _inited;

    public static bool IsInited => _inited;

    public static void InitSDK()
    {
        if (_inited) return;
        _inited = true;
        Runtime.RegisterStaticReset(static () => _inited = false);
        LDebug.Log("SDKManager", "InitSDK");
    }
}
