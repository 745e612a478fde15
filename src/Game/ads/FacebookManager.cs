using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ads;

/// <summary>
/// The social-login adapter. The desktop has no social-login provider: the SDK starts (so the
/// start-up runs as on every platform), and a login reports "not available on this platform"
/// through the failure path; the profile answers empty and the picture never arrives.
/// </summary>
public static class FacebookManager
{
    public const string LogTitle = "Facebook";
    public const string NotAvailable = "not available on this platform";

    private static bool _initialized;

    static FacebookManager() => Runtime.RegisterPermanentStaticReset(static () => _initialized = false);

    public static bool IsInitialized => _initialized;

    public static void InitFaceBook()
    {
        if (_initialized)
        {
            ActivateApp();
            return;
        }
        LDebug.Log(LogTitle, "Facebook SDK init begins");
        _initialized = true;
        InitCallback();
    }

    private static void InitCallback()
    {
        if (!_initialized)
        {
            LDebug.Log(LogTitle, "Failed to Initialize the Facebook SDK");
            return;
        }
        ActivateApp();
        LDebug.Log(LogTitle, "SDk init success.");
        // Deferred app links are a phone feature: nothing to fetch on the desktop.
    }

    /// <summary>The SDK's own screen hides the game (false) or shows it again (true).</summary>
    public static void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    private static void ActivateApp() { }

    public static void FacebookLogin(Action<bool>? callBack)
    {
        LDebug.Log(LogTitle, "User cancelled login " + NotAvailable);
        callBack?.Invoke(false);
    }

    public static void FacebookLogout() => LDebug.Log(LogTitle, "Logout: nobody is logged in");

    public static void GetFBProfile(Action<Dictionary<string, object>>? callBack)
    {
        LDebug.Log(LogTitle, "GetFBProfile: " + NotAvailable);
        callBack?.Invoke(new Dictionary<string, object>());
    }

    /// <summary>Without a logged-in user there is no picture: the callback is not called.</summary>
    public static void GetFBPicture(Action<object>? callBack) => LDebug.Log(LogTitle, "GetFBPicture: " + NotAvailable);
}
