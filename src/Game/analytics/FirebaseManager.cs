using Zephyrine.Game.Online;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Analytics;

/// <summary>What the remote-config and push service reports about its own start.</summary>
public enum DependencyStatus { UnavailableOther = -1, Available = 0, UnavailableDisabled = 1 }

/// <summary>
/// Starts remote configuration and push messaging. On the desktop both go through the game
/// server, so they are usable exactly when the online layer is (a server, a valid key).
/// </summary>
public static class FirebaseManager
{
    private static bool _initialized;
    private static bool _tried;
    private static DependencyStatus _status = DependencyStatus.UnavailableOther;

    public static bool FirebaseInitialized => _initialized;

    public static DependencyStatus dependencyStatus => _status;

    public static void Init(Dictionary<string, object> defaults)
    {
        FirebaseRemoteConfigManager.SetDefaultInfo(defaults);
        // Both the boot object and the SDK start-up ask; the services are resolved once.
        if (_initialized || _tried) return;
        _tried = true;
        LDebug.Log("Firebase", "Init");
        Zephyrine.Engine.Runtime.RegisterStaticReset(static () =>
        {
            _initialized = false;
            _tried = false;
            _status = DependencyStatus.UnavailableOther;
        });
        _status = NetworkSetting.Instance.IsOnline ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled;
        if (_status != DependencyStatus.Available)
        {
            // Playing offline is a normal way to play: noted, not an error.
            LDebug.Log("Firebase", "Remote config and push stay off: " + _status);
            return;
        }
        _initialized = true;
        InitMessage();
        InitRemoteConfig();
        StaticModule.GameFlow_InitSuccess();
        LDebug.Log("Firebase", "Firebase init success");
    }

    public static void InitMessage() => FirebaseMessageManager.Init();

    public static void InitRemoteConfig() => FirebaseRemoteConfigManager.Init();

    public static void LogEvent(string name) => Event(name, "");

    public static void LogEvent(string name, string parameter, int value) => Event(name, parameter + "=" + value);

    public static void LogEvent(string name, string parameter, string value) => Event(name, parameter + "=" + value);

    public static void LogEvent(string name, params (string Name, object Value)[] parameters) =>
        Event(name, string.Join(",", parameters.Select(p => p.Name + "=" + p.Value)));

    private static void Event(string name, string parameters)
    {
        if (!_initialized) return;
        LDebug.Log("Firebase", "LogEvent " + name + (parameters.Length > 0 ? " " + parameters : ""));
    }
}
