using System.Globalization;
using System.Text;
using System.Text.Json;
using Zephyrine.Engine;

namespace Zephyrine.Game.Config;

/// <summary>
/// Settings that belong to a deployment rather than to the code (server address, game id, keys,
/// accounts), as <see cref="SettingsTable"/> lists them: read once a run from <c>settings.json</c> in
/// the data folder, where an environment variable <c>ZEPHYRINE_{NAME}</c> (the name in upper case
/// with words split by "_", e.g. ZEPHYRINE_API_HOST for "apiHost") takes precedence. Every value is
/// checked as it is read: a bad one is one warning naming the key, the value (never a secret's) and
/// the default used; an unknown key or an unreadable file is one warning too.
/// </summary>
public static class DeploymentSettings
{
    public const string FileName = "settings.json";

    /// <summary>The longest stretch of a bad value a warning shows.</summary>
    private const int ShownLength = 60;

    private static Dictionary<string, Value>? _values;
    private static IReadOnlyDictionary<string, string>? _pinned;

    /// <summary>
    /// Values that stand for the file and the environment (a replay gives the recorded session's):
    /// every setting that is not secret comes from here or keeps its default; secrets are read as usual.
    /// </summary>
    public static IReadOnlyDictionary<string, string>? Pinned
    {
        get => _pinned;
        set
        {
            _pinned = value;
            _values = null;
            Runtime.RegisterStaticReset(static () => _pinned = null);
        }
    }

    /// <summary>A checked value; <paramref name="Set"/> when the deployment gave it rather than the default.</summary>
    private readonly record struct Value(string Text, double Number, bool Set = false);

    /// <summary>Reads and checks every setting, once a run; the accessors call it when they are first used.</summary>
    public static void Load() => _ = Values;

    /// <summary>The setting's text (its default when unset or bad), or null when it is unset and has no default.</summary>
    public static string? Get(string name) => Find(name)?.Text;

    /// <summary>Whether the deployment gives the setting a good value of its own.</summary>
    public static bool IsSet(string name)
    {
        SettingsTable.Of(name);
        return Values.TryGetValue(name, out var value) && value.Set;
    }

    /// <summary>A whole-number setting's value.</summary>
    public static int GetInt(string name) => (int)Required(name, SettingKind.Whole).Number;

    /// <summary>A number setting's value.</summary>
    public static float GetFloat(string name) => (float)Required(name, SettingKind.Number).Number;

    /// <summary>Whether a switch is on: "true", "1", "yes" or "on" (any case) turn it on.</summary>
    public static bool IsOn(string name) => Required(name, SettingKind.Switch).Number != 0;

    /// <summary>"apiHost" → "ZEPHYRINE_API_HOST".</summary>
    public static string EnvironmentName(string name)
    {
        var sb = new StringBuilder("ZEPHYRINE_");
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && (char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1]))) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    private static Value Required(string name, SettingKind kind)
    {
        var setting = SettingsTable.Of(name);
        if (setting.Kind != kind) throw new ArgumentException($"'{name}' is a {setting.Kind} setting, not a {kind}", nameof(name));
        return Find(name) ?? throw new ArgumentException($"'{name}' has no default; ask IsSet first", nameof(name));
    }

    private static Value? Find(string name)
    {
        SettingsTable.Of(name);
        return Values.TryGetValue(name, out var value) ? value : null;
    }

    private static Dictionary<string, Value> Values
    {
        get
        {
            if (_values != null) return _values;
            _values = new Dictionary<string, Value>(StringComparer.Ordinal);
            Runtime.RegisterStaticReset(static () => _values = null);
            var file = ReadFile();
            foreach (var setting in SettingsTable.All)
            {
                string? source = null;
                Given? given = null;
                var env = Environment.GetEnvironmentVariable(EnvironmentName(setting.Name));
                if (_pinned != null && !setting.Secret)
                {
                    if (_pinned.TryGetValue(setting.Name, out var pinned)) given = new Given(pinned, null);
                }
                else if (!string.IsNullOrEmpty(env))
                {
                    source = " (" + EnvironmentName(setting.Name) + ")";
                    given = new Given(env, null);
                }
                else if (file.TryGetValue(setting.Name, out var fromFile)) given = fromFile;
                if (given is { } g && (g.Text.Length > 0 || g.NotText != null))
                {
                    if (Check(setting, g) is { } value)
                    {
                        _values[setting.Name] = value with { Set = true };
                        continue;
                    }
                    Warn(setting, source, g);
                }
                if (setting.Default != null)
                    _values[setting.Name] = Read(setting, setting.Default, out _) ?? throw new InvalidOperationException($"the default of '{setting.Name}' fails its own check");
            }
            return _values;
        }
    }

    /// <summary>A value as the file or the environment gives it: text, or what JSON gave instead of text.</summary>
    private readonly record struct Given(string Text, string? NotText);

    private static Value? Check(Setting setting, Given given) => given.NotText != null ? null : Read(setting, given.Text, out _);

    private static void Warn(Setting setting, string? source, Given given)
    {
        string reason;
        if (given.NotText != null) reason = "not " + SettingsTable.Holds(setting);
        else
        {
            Read(setting, given.Text, out var problem);
            reason = problem ?? "not " + SettingsTable.Holds(setting);
        }
        string shown = setting.Secret ? "(not shown)" : given.NotText ?? Shown(given.Text);
        string fallback = setting.Default == null ? "it stays unset" : "the default " + Shown(setting.Default) + " is used";
        Log.Warning($"Setting '{setting.Name}'{source} = {shown}: {reason}; {fallback}");
    }

    /// <summary>The checked value of <paramref name="text"/>, or null with why it is bad.</summary>
    private static Value? Read(Setting setting, string text, out string? problem)
    {
        problem = null;
        Value? value = setting.Kind switch
        {
            SettingKind.Text => new Value(text, 0),
            SettingKind.Address => Address(text, appendSlash: false),
            SettingKind.BaseAddress => Address(text, appendSlash: true),
            SettingKind.Whole => int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? InRange(setting, i) : null,
            SettingKind.Number => double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && float.IsFinite((float)d) ? InRange(setting, d) : null,
            SettingKind.Switch => text.Trim().ToLowerInvariant() switch
            {
                "true" or "1" or "yes" or "on" => new Value("true", 1),
                "false" or "0" or "no" or "off" => new Value("false", 0),
                _ => null,
            },
            SettingKind.Choice => setting.Choices.FirstOrDefault(c => string.Equals(c, text.Trim(), StringComparison.OrdinalIgnoreCase)) is { } choice ? new Value(choice, 0) : null,
            _ => null,
        };
        if (value != null && setting.Check?.Invoke(value.Value.Text) is { } reason)
        {
            problem = reason;
            return null;
        }
        return value;
    }

    private static Value? InRange(Setting setting, double number) =>
        number >= setting.Min && number <= setting.Max ? new Value(number.ToString(CultureInfo.InvariantCulture), number) : null;

    private static Value? Address(string text, bool appendSlash)
    {
        text = text.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return null;
        if (appendSlash)
        {
            // Paths are appended to the base as they are written: no query or fragment can come between.
            if (uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
            if (!text.EndsWith('/')) text += "/";
        }
        return new Value(text, 0);
    }

    /// <summary>A value as a warning shows it: quoted, cut, with control characters escaped.</summary>
    private static string Shown(string text)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in text.Length > ShownLength ? text[..ShownLength] : text)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        sb.Append('"');
        if (text.Length > ShownLength) sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length - ShownLength} more characters)");
        return sb.ToString();
    }

    /// <summary>The settings the file gives by key; unknown keys and a file that cannot be read are warned about here.</summary>
    private static Dictionary<string, Given> ReadFile()
    {
        var given = new Dictionary<string, Given>(StringComparer.Ordinal);
        if (!Runtime.HasCurrent) return given;
        var path = Path.Combine(Application.DataPath, FileName);
        if (Directory.Exists(path))
        {
            Log.Warning($"{path} is a folder, not a settings file; every setting keeps its default");
            return given;
        }
        if (!File.Exists(path)) return given;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path} must hold one JSON object of settings; it is ignored and every setting keeps its default");
                return given;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!SettingsTable.Has(property.Name))
                {
                    var near = SettingsTable.All.FirstOrDefault(s => string.Equals(s.Name, property.Name, StringComparison.OrdinalIgnoreCase));
                    Log.Warning($"{path} has an unknown setting {Shown(property.Name)}{(near != null ? $" (did you mean '{near.Name}'?)" : "")}; it is ignored");
                    continue;
                }
                given[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => new Given(property.Value.GetString() ?? "", null),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => new Given(property.Value.GetRawText(), null),
                    JsonValueKind.Null => new Given("", null),
                    JsonValueKind.Object => new Given("", "a JSON object"),
                    _ => new Given("", "a JSON array"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a JSON error names a position, never the content.
            Log.Warning($"{path} cannot be read ({e.GetType().Name}); every setting keeps its default");
            given.Clear();
        }
        return given;
    }
}
