using System.Globalization;
using System.Net.NetworkInformation;

namespace Zephyrine.Engine;

public enum RuntimePlatform { Desktop, Headless }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// The running application: where its data lives, its language, the per-install device id,
/// the frame rate it aims for, and quitting. Pause, focus and quit notices reach components.
/// </summary>
public static class Application
{
    public const string DeviceIdFileName = "device-id";

    private static string? _deviceId;

    public static string Version => "0.1.0";
    public static string ProductName => "Zephyrine";

    /// <summary>Folder of the save database, logs and exports.</summary>
    public static string DataPath => Runtime.Current.DataPath;

    public static RuntimePlatform Platform => Runtime.Current.Platform.IsHeadless ? RuntimePlatform.Headless : RuntimePlatform.Desktop;

    public static bool IsPlaying => Runtime.HasCurrent;
    public static bool IsQuitting => Runtime.HasCurrent && Runtime.Current.QuitRequested;
    public static bool IsFocused => !Runtime.HasCurrent || Runtime.Current.Focused;
    public static bool IsPaused => Runtime.HasCurrent && Runtime.Current.Paused;

    /// <summary>Frames per second the loop paces itself to in a live run; 0 or less runs unpaced.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Two-letter language code of the system ("en", "zh", ...), from the environment.</summary>
    public static string SystemLanguageCode
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("ZEPHYRINE_LANGUAGE")
                      ?? Environment.GetEnvironmentVariable("LC_ALL")
                      ?? Environment.GetEnvironmentVariable("LC_MESSAGES")
                      ?? Environment.GetEnvironmentVariable("LANG");
            if (!string.IsNullOrEmpty(env) && env != "C" && env != "POSIX")
            {
                var code = env.Split('.', '@')[0].Split('_', '-')[0].ToLowerInvariant();
                if (code.Length is 2 or 3) return code;
            }
            var culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            return string.IsNullOrEmpty(culture) || culture == "iv" ? "en" : culture;
        }
    }

    /// <summary>An id made once per install and kept in the data folder.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            if (_deviceId != null) return _deviceId;
            var path = Path.Combine(DataPath, DeviceIdFileName);
            try
            {
                if (File.Exists(path))
                {
                    var stored = File.ReadAllText(path).Trim();
                    if (stored.Length >= 16 && stored.All(Uri.IsHexDigit)) return _deviceId = stored;
                    Log.Error($"Device id file '{path}' is damaged; a new id is made");
                }
                var id = Guid.NewGuid().ToString("N");
                Directory.CreateDirectory(DataPath);
                var tmp = path + ".tmp";
                File.WriteAllText(tmp, id);
                File.Move(tmp, path, overwrite: true);
                return _deviceId = id;
            }
            catch (IOException e)
            {
                Log.Error($"Device id could not be stored: {e.Message}");
                return _deviceId = Guid.NewGuid().ToString("N");
            }
        }
    }

    public static NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch (NetworkInformationException) { }
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Asks the loop to stop after this frame; quit notices go out and the store is flushed.</summary>
    public static void Quit() => Runtime.Current.RequestQuit();

    /// <summary>Frees what can be freed; the runtime's memory is managed, so this only asks the collector.</summary>
    public static void ReleaseUnusedMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);

    internal static void Reset()
    {
        _deviceId = null;
        TargetFrameRate = 60;
    }
}
