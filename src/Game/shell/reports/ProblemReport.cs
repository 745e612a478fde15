using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Shell.Reports;

/// <summary>What the report says about the machine besides what the process can ask itself.</summary>
/// <param name="Window">The window's size ("1280x720", "1920x1080, full screen"), or where it was last seen.</param>
/// <param name="Graphics">The GL driver's own words, or where they were last seen.</param>
/// <param name="MadeBy">Who made the report: the settings panel, or the problem-report command.</param>
public sealed record ReportSystem(string Window, string Graphics, string MadeBy);

/// <summary>A written report: the zip, its entries, and what could not go in (and why).</summary>
public sealed record ProblemReportFile(string Path, IReadOnlyList<string> Entries, IReadOnlyList<string> Left);

/// <summary>
/// A problem report: <c>problem-&lt;UTC time&gt;.zip</c> in the data folder with the log
/// (<c>game.log</c>, <c>game.prev.log</c> of <c>logs/</c>), a consistent copy of the save (<c>prefs.db</c>), the last
/// session's recording, the deployment settings with every secret masked (<c>settings.txt</c>:
/// <c>settings.json</c> and the <c>ZEPHYRINE_*</c> variables) and a short <c>system.txt</c>.
/// Secrets never go in: settings the table marks secret, unknown keys and unknown variables are
/// masked, and any such value met in the logs is masked there too.
/// </summary>
public static class ProblemReport
{
    public const string LogsFolder = "logs", LogFile = "game.log", PreviousLogFile = "game.prev.log";
    public const string SaveEntry = "prefs.db", SettingsEntry = "settings.txt", SystemEntry = "system.txt";
    /// <summary>The folder of the data folder the sessions are recorded into.</summary>
    public const string SessionsFolder = "sessions";
    public const string Masked = "***";
    /// <summary>Variables of the game that are not deployment settings and are shown as they are.</summary>
    private static readonly string[] PlainVariables = ["ZEPHYRINE_DATA_DIR", "ZEPHYRINE_SAFE_AREA_INSETS"];
    /// <summary>Shorter secrets are masked in the settings but not looked for in the logs (they would match any number).</summary>
    private const int ShortestScrubbed = 4;

    private static Action<string>? _mailer;

    static ProblemReport() => Runtime.RegisterPermanentStaticReset(static () => _mailer = null);

    /// <summary>Sends a written report with the log mail; set as the game boots.</summary>
    public static Action<string>? Mailer
    {
        get => _mailer;
        set => _mailer = value;
    }

    /// <summary>Whether the deployment gives the log mail an address, a sender and a server, and the game can send it.</summary>
    public static bool MailConfigured =>
        _mailer != null && DeploymentSettings.IsSet("logMailTo") && DeploymentSettings.IsSet("logMailSender") && DeploymentSettings.IsSet("logMailSmtpHost");

    /// <summary>The newest session recorded into the data folder, or null.</summary>
    public static string? LastSession(string dataDir)
    {
        var dir = System.IO.Path.Combine(dataDir, SessionsFolder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "session-*.zrec").Order(StringComparer.Ordinal).LastOrDefault() : null;
    }

    /// <summary>
    /// A report of the running game, from its settings panel: the save and the session recorded so far
    /// are put on disk first, so both are in it up to this frame.
    /// </summary>
    public static ProblemReportFile WriteFromGame()
    {
        var runtime = Runtime.Current;
        runtime.Prefs.Flush();
        string? recording = null;
        if (runtime.Tap is SessionRecorder recorder && !recorder.Stopped)
        {
            recorder.Flush();
            recording = recorder.Path;
        }
        var platform = runtime.Platform;
        var window = string.Create(CultureInfo.InvariantCulture, $"{platform.ScreenWidth}x{platform.ScreenHeight}{(platform.IsFullScreen ? ", full screen" : "")} ({platform.Name})");
        return Write(runtime.DataPath, new ReportSystem(window, Application.GraphicsDriver, "the settings panel"), recording ?? LastSession(runtime.DataPath));
    }

    /// <summary>Writes the report into <paramref name="dataDir"/>; <paramref name="recording"/> is the session to include (null: none).</summary>
    public static ProblemReportFile Write(string dataDir, ReportSystem system, string? recording)
    {
        var now = Clock.UtcNow;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "Z";
        string path = System.IO.Path.Combine(dataDir, $"problem-{stamp}.zip");
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(dataDir, $"problem-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.zip");
        string partial = path + ".part";
        var entries = new List<string>();
        var left = new List<string>();
        var (settingsText, secrets) = Settings(dataDir);
        try
        {
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                foreach (var log in new[] { LogFile, PreviousLogFile })
                {
                    var text = ReadShared(System.IO.Path.Combine(dataDir, LogsFolder, log), out var why);
                    if (text == null) { left.Add($"{log}: {why}"); continue; }
                    Add(zip, log, Encoding.UTF8.GetBytes(Scrub(Encoding.UTF8.GetString(text), secrets)), entries);
                }
                AddSave(zip, dataDir, entries, left);
                if (recording == null) left.Add("the session recording: none was made (recordSessions is off, or no window session yet)");
                else if (ReadShared(recording, out var why) is { } tape) Add(zip, System.IO.Path.GetFileName(recording), tape, entries);
                else left.Add($"{System.IO.Path.GetFileName(recording)}: {why}");
                Add(zip, SettingsEntry, Encoding.UTF8.GetBytes(settingsText), entries);
                entries.Add(SystemEntry);
                Add(zip, SystemEntry, Encoding.UTF8.GetBytes(SystemText(system, now, left)), null);
            }
            File.Move(partial, path);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
        return new ProblemReportFile(path, entries, left);
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, List<string>? entries)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        using (var s = entry.Open()) s.Write(bytes);
        entries?.Add(name);
    }

    /// <summary>The save as SQLite sees it, not the file's bytes: a copy of a file in WAL mode could lose the latest changes or tear.</summary>
    private static void AddSave(ZipArchive zip, string dataDir, List<string> entries, List<string> left)
    {
        if (!File.Exists(System.IO.Path.Combine(dataDir, PrefsStore.FileName)))
        {
            left.Add($"{SaveEntry}: there is no save yet");
            return;
        }
        string copy = System.IO.Path.Combine(dataDir, "problem-save-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
        try
        {
            if (File.Exists(copy)) File.Delete(copy);
            PrefsStore.CopyFile(dataDir, copy);
            Add(zip, SaveEntry, File.ReadAllBytes(copy), entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            left.Add($"{SaveEntry}: the save could not be copied ({e.Message})");
        }
        finally
        {
            try { if (File.Exists(copy)) File.Delete(copy); }
            catch (IOException) { }
        }
    }

    /// <summary>A file another process may be writing (the log, the recording), or null with why not.</summary>
    private static byte[]? ReadShared(string path, out string why)
    {
        why = "";
        if (!File.Exists(path))
        {
            why = "there is none";
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "it cannot be read (" + e.Message + ")";
            return null;
        }
    }

    private static string Scrub(string text, IReadOnlyList<string> secrets)
    {
        foreach (var secret in secrets) text = text.Replace(secret, Masked, StringComparison.Ordinal);
        return text;
    }

    /// <summary>settings.txt, and every masked value (to keep out of the logs as well).</summary>
    internal static (string Text, List<string> Secrets) Settings(string dataDir) =>
        Settings(dataDir, Environment.GetEnvironmentVariables().Keys.Cast<string>().Select(k => (k, Environment.GetEnvironmentVariable(k))));

    internal static (string Text, List<string> Secrets) Settings(string dataDir, IEnumerable<(string Name, string? Value)> environment)
    {
        var sb = new StringBuilder();
        var secrets = new List<string>();
        string Show(string value, bool secret, string why)
        {
            if (!secret) return value;
            if (value.Length >= ShortestScrubbed) secrets.Add(value);
            return value.Length == 0 ? "(empty)" : $"{Masked} ({why})";
        }
        sb.Append("Deployment settings, secrets masked. Settings not named here keep their defaults (docs/OPTIONS.md).\n\n");
        var path = System.IO.Path.Combine(dataDir, DeploymentSettings.FileName);
        sb.Append(DeploymentSettings.FileName).Append(":\n");
        if (!File.Exists(path)) sb.Append("  (none)\n");
        else
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (document.RootElement.ValueKind != JsonValueKind.Object) sb.Append("  (not one JSON object: the game ignores it)\n");
                else
                    foreach (var p in document.RootElement.EnumerateObject())
                    {
                        string value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
                        bool known = SettingsTable.Has(p.Name);
                        bool secret = !known || SettingsTable.Of(p.Name).Secret;
                        string name = known ? p.Name : "(unknown key)";
                        sb.Append("  ").Append(name).Append(" = ").Append(Show(value, secret, known ? "secret" : "not a setting, masked")).Append('\n');
                    }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // The message of a JSON error names a position; the file's text stays out.
                sb.Append("  (cannot be read: ").Append(e.GetType().Name).Append(")\n");
            }
        }
        sb.Append("\nenvironment:\n");
        var byVariable = SettingsTable.All.ToDictionary(s => DeploymentSettings.EnvironmentName(s.Name), StringComparer.Ordinal);
        int shown = 0;
        foreach (var (name, value) in environment.OrderBy(v => v.Name, StringComparer.Ordinal))
        {
            if (!name.StartsWith("ZEPHYRINE_", StringComparison.Ordinal) || value == null) continue;
            bool secret = byVariable.TryGetValue(name, out var setting) ? setting.Secret : !PlainVariables.Contains(name);
            string why = setting != null ? "secret" : "not a setting, masked";
            sb.Append("  ").Append(setting != null || !secret ? name : "ZEPHYRINE_(unknown)").Append(" = ").Append(Show(value, secret, why)).Append('\n');
            shown++;
        }
        if (shown == 0) sb.Append("  (no ZEPHYRINE_ variables)\n");
        return (sb.ToString(), secrets);
    }

    private static string SystemText(ReportSystem system, DateTime now, List<string> left)
    {
        var sb = new StringBuilder();
        void Line(string name, string value) => sb.Append(name).Append(": ").Append(value).Append('\n');
        Line("game", "Zephyrine " + Application.Version);
        Line("made", now.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) + " by " + system.MadeBy);
        Line("system", RuntimeInformation.OSDescription + " (" + RuntimeInformation.OSArchitecture.ToString() + ")");
        Line("runtime", RuntimeInformation.FrameworkDescription);
        Line("window", system.Window);
        Line("graphics", system.Graphics);
        Line("language", Application.SystemLocaleName);
        foreach (var l in left) Line("not included", l);
        return sb.ToString();
    }
}
