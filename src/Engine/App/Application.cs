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

    /// <summary>The game's version, as the build stamped it (<c>Version</c> in Directory.Build.props, or the release's).</summary>
    public static string Version { get; } = BuiltVersion(typeof(Application).Assembly);

    /// <summary>An assembly's informational version, without any "+source" suffix; "0.0.0" when it has none.</summary>
    public static string BuiltVersion(System.Reflection.Assembly assembly)
    {
        var text = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) return "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }
    public static string ProductName => "Zephyrine";

    /// <summary>Folder of the save database, logs and exports.</summary>
    public static string DataPath => Runtime.Current.DataPath;

    /// <summary>What the game runs on, for logs: the backend and the operating system.</summary>
    public static string DeviceModel =>
        (Runtime.HasCurrent ? Runtime.Current.Platform.Name : "none") + " on " + System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public static RuntimePlatform Platform => Runtime.Current.Platform.IsHeadless ? RuntimePlatform.Headless : RuntimePlatform.Desktop;

    /// <summary>Whether anything is drawn in this run (a window); headless runs draw nothing.</summary>
    public static bool IsDrawing => Runtime.HasCurrent && Runtime.Current.Platform.Draws;

    public static bool IsPlaying => Runtime.HasCurrent;
    public static bool IsQuitting => Runtime.HasCurrent && Runtime.Current.QuitRequested;
    public static bool IsFocused => !Runtime.HasCurrent || Runtime.Current.Focused;
    public static bool IsPaused => Runtime.HasCurrent && Runtime.Current.Paused;

    /// <summary>Frames per second the loop paces itself to in a live run; 0 or less runs unpaced.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The system's language by name ("English", "German", "Chinese", "ChineseSimplified",
    /// "ChineseTraditional", ...), from the locale variables LC_ALL, LC_MESSAGES and LANG in that
    /// order (ZEPHYRINE_LANGUAGE overrides them), else the process culture.
    /// </summary>
    public static string SystemLanguageName => LanguageNameOfLocale(SystemLocale());

    /// <summary>A locale that stands for the desktop's (tests, a chosen start language); null reads the environment.</summary>
    public static string? SystemLocaleOverride { get; set; }

    /// <summary>The desktop's locale as the game reads it ("de_DE.UTF-8"), override included.</summary>
    public static string SystemLocaleName => SystemLocale();

    private static string SystemLocale()
    {
        if (!string.IsNullOrEmpty(SystemLocaleOverride)) return SystemLocaleOverride;
        foreach (var name in new[] { "ZEPHYRINE_LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>The language name of a locale such as "zh_TW.UTF-8", "zh-Hans" or "de_DE"; "English" when it names none.</summary>
    public static string LanguageNameOfLocale(string locale)
    {
        var tag = locale.Split('.', '@')[0].Replace('_', '-');
        if (tag.Length == 0 || tag == "C" || tag == "POSIX") return "English";
        var parts = tag.Split('-');
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            foreach (var part in parts.Skip(1))
                switch (part.ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG": return "ChineseSimplified";
                    case "HANT" or "TW" or "HK" or "MO": return "ChineseTraditional";
                }
            return "Chinese";
        }
        try
        {
            var culture = CultureInfo.GetCultureInfo(language);
            var english = culture.EnglishName;
            return string.IsNullOrEmpty(english) || culture.ThreeLetterISOLanguageName == "ivl" || english.StartsWith("Unknown", StringComparison.Ordinal)
                ? "English" : english.Split(' ')[0];
        }
        catch (CultureNotFoundException) { return "English"; }
    }

    /// <summary>
    /// Opens a link in the desktop's program for it (browser, mail program). Only http, https and
    /// mailto links are opened; headless runs keep the last one in <see cref="LastOpenedUrl"/>.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Error("Not opened: only http, https and mailto links are opened");
            return;
        }
        LastOpenedUrl = url;
        try { UrlOpener?.Invoke(url); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error("The link could not be opened: " + e.Message);
        }
    }

    /// <summary>The last link given to <see cref="OpenURL"/>.</summary>
    public static string? LastOpenedUrl { get; private set; }

    /// <summary>
    /// True when the desktop asks programs to keep animations down (a desktop backend sets it as
    /// the window opens, where the platform says); false when it does not or cannot tell.
    /// </summary>
    public static bool DesktopPrefersReducedMotion { get; set; }

    /// <summary>Set by a desktop backend: hands a checked link to the desktop.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// Shows a folder in the desktop's file manager (the same opener as links). False, logged, when the
    /// folder is missing or the desktop cannot open it; headless runs keep it in <see cref="LastOpenedFolder"/>.
    /// </summary>
    public static bool OpenFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            Log.Error($"Not opened: there is no folder {path}");
            return false;
        }
        LastOpenedFolder = path;
        try { UrlOpener?.Invoke(Path.GetFullPath(path)); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error("The folder could not be opened: " + e.Message);
            return false;
        }
        return true;
    }

    /// <summary>The last folder given to <see cref="OpenFolder"/>.</summary>
    public static string? LastOpenedFolder { get; private set; }

    /// <summary>What draws the frames: the GL renderer, version and vendor a desktop backend reads as its window opens; "none" without a window.</summary>
    public static string GraphicsDriver { get; set; } = "none";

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
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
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
        SystemLocaleOverride = null;
        DesktopPrefersReducedMotion = false;
        LastOpenedFolder = null;
        GraphicsDriver = "none";
    }
}
