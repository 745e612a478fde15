using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Diagnostics.Replay;

/// <summary>
/// What a recording says about its session besides the frames: the build, a hash of the design
/// tables and layout, the seed, the window, the desktop's language and the settings (secrets left
/// out), and the starting save. A replay puts the same back before the game boots.
/// </summary>
public static class SessionFacts
{
    public const string Version = "version", Tables = "tables", Seed = "seed", Window = "window", Locale = "locale", DeviceId = "device id", Graphics = "graphics";
    public const string SettingPrefix = "setting ";

    /// <summary>
    /// The header of a new recording, the store's keys as they are now included. Locks the seed
    /// when no seed was given, so the session's draws can be made again.
    /// </summary>
    public static RecordingHeader Capture(Runtime runtime)
    {
        if (!Rand.SeedLocked) Rand.Lock((int)(Clock.UtcNow.Ticks & 0x7FFFFFFF));
        var header = new RecordingHeader();
        header.SetFact(Version, Application.Version);
        header.SetFact(Tables, TablesHash(Resources.RootPath));
        header.SetFact(Seed, Rand.Seed.ToString(CultureInfo.InvariantCulture));
        header.SetFact(Window, string.Create(CultureInfo.InvariantCulture, $"{runtime.Platform.ScreenWidth}x{runtime.Platform.ScreenHeight}"));
        header.SetFact(Locale, Application.SystemLocaleName);
        header.SetFact(Graphics, Application.GraphicsDriver);
        header.SetFact(DeviceId, Application.DeviceUniqueIdentifier);
        foreach (var setting in SettingsTable.All)
        {
            if (setting.Secret || !DeploymentSettings.IsSet(setting.Name)) continue;
            header.SetFact(SettingPrefix + setting.Name, DeploymentSettings.Get(setting.Name) ?? "");
        }
        header.Save.AddRange(runtime.Prefs.Snapshot());
        return header;
    }

    /// <summary>What differs between the recording's build or tables and this one's, to say before replaying.</summary>
    public static List<string> Differences(RecordingHeader header)
    {
        var notes = new List<string>();
        if (header.Fact(Version) is { } v && v != Application.Version)
            notes.Add($"the recording was made by version {v}; this is {Application.Version}");
        if (header.Fact(Tables) is { } t && t != TablesHash(Resources.RootPath))
            notes.Add($"the recording was made with other design tables or layout ({t[..Math.Min(12, t.Length)]}, here {TablesHash(Resources.RootPath)[..12]})");
        return notes;
    }

    /// <summary>Writes what must be in the data folder before the runtime starts (the device id).</summary>
    public static void PrepareFolder(RecordingHeader header, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        if (header.Fact(DeviceId) is { Length: > 0 } id) File.WriteAllText(Path.Combine(dataDir, Application.DeviceIdFileName), id);
    }

    /// <summary>Puts the starting save into the fresh store and pins the seed, language and settings.</summary>
    public static void Apply(RecordingHeader header, Runtime runtime)
    {
        foreach (var e in header.Save)
        {
            switch (e.Kind)
            {
                case PrefKind.Int: runtime.Prefs.SetInt(e.Key, e.IntValue); break;
                case PrefKind.Float: runtime.Prefs.SetFloat(e.Key, e.FloatValue); break;
                default: runtime.Prefs.SetString(e.Key, e.StringValue); break;
            }
        }
        runtime.Prefs.Flush();
        if (int.TryParse(header.Fact(Seed), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) Rand.Lock(seed);
        if (header.Fact(Locale) is { Length: > 0 } locale) Application.SystemLocaleOverride = locale;
        var pinned = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in header.Facts)
            if (key.StartsWith(SettingPrefix, StringComparison.Ordinal)) pinned[key[SettingPrefix.Length..]] = value;
        DeploymentSettings.Pinned = pinned;
    }

    /// <summary>A hash of the design tables, the scene layout and the staff's behaviour tree under <paramref name="resources"/>.</summary>
    public static string TablesHash(string resources)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var folder in new[] { "Tables", "Scenes", "AI" })
        {
            var dir = Path.Combine(resources, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(resources, file).Replace('\\', '/')));
                sha.AppendData(File.ReadAllBytes(file));
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
