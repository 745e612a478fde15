using System.Text.Json;
using Zephyrine.Engine;

namespace Zephyrine.Game.Config;

/// <summary>
/// Settings that belong to a deployment rather than to the code (server address, game id, keys,
/// accounts): read from <c>settings.json</c> in the data folder, where an environment variable
/// <c>ZEPHYRINE_{NAME}</c> (the name in upper case with words split by "_", e.g. ZEPHYRINE_API_HOST
/// for "apiHost") takes precedence. Nothing is set by default. Values are never logged.
/// </summary>
public static class DeploymentSettings
{
    public const string FileName = "settings.json";

    private static Dictionary<string, string>? _file;

    /// <summary>The setting's text, or null when it is not set.</summary>
    public static string? Get(string name)
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentName(name));
        if (!string.IsNullOrEmpty(env)) return env;
        var file = LoadFile();
        return file.TryGetValue(name, out var value) && value.Length > 0 ? value : null;
    }

    /// <summary>The setting as a whole number, or null when it is not set; a value that is not a number is logged (without the value) and ignored.</summary>
    public static int? GetInt(string name)
    {
        var text = Get(name);
        if (text == null) return null;
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value)) return value;
        Log.Error($"Deployment setting '{name}' is not a whole number and is ignored");
        return null;
    }

    /// <summary>The setting as a number, or null when it is not set; a value that is not a finite number is logged (without the value) and ignored.</summary>
    public static float? GetFloat(string name)
    {
        var text = Get(name);
        if (text == null) return null;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        Log.Error($"Deployment setting '{name}' is not a number and is ignored");
        return null;
    }

    /// <summary>
    /// Whether a switch is on: "true", "1", "yes" or "on" (any case) turn it on; unset, "false", "0", "no"
    /// or "off" leave it off; any other text is logged (without the value) and leaves it off.
    /// </summary>
    public static bool IsOn(string name)
    {
        var text = Get(name)?.Trim();
        if (text == null) return false;
        switch (text.ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": return true;
            case "false" or "0" or "no" or "off": return false;
            default:
                Log.Error($"Deployment setting '{name}' is not on or off (true/false, 1/0, yes/no, on/off); it stays off");
                return false;
        }
    }

    /// <summary>"apiHost" → "ZEPHYRINE_API_HOST".</summary>
    public static string EnvironmentName(string name)
    {
        var sb = new System.Text.StringBuilder("ZEPHYRINE_");
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && (char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1]))) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    private static Dictionary<string, string> LoadFile()
    {
        if (_file != null) return _file;
        _file = new Dictionary<string, string>(StringComparer.Ordinal);
        Runtime.RegisterStaticReset(static () => _file = null);
        if (!Runtime.HasCurrent) return _file;
        var path = Path.Combine(Application.DataPath, FileName);
        if (!File.Exists(path)) return _file;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{path} must hold one JSON object of settings; it is ignored");
                return _file;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                _file[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString() ?? "",
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => property.Value.GetRawText(),
                    _ => "",
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a JSON error names a position, never the content.
            Log.Error($"{path} cannot be read ({e.GetType().Name}); deployment settings stay unset");
            _file.Clear();
        }
        return _file;
    }
}
