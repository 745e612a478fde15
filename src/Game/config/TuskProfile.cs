using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zephyrine.Engine;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Config;

/// <summary>
/// The player's profile: a small key-value map kept locally as one JSON text and mirrored to the
/// game server through the user service.
/// </summary>
public static class TuskProfile
{
    public const string InitKey = "init";
    public const string DefaultJson = "{\"init\":false}";

    private static PersistenceData<string>? _localJson;
    private static TuskProfileUnit? _profileUnit;

    private static PersistenceData<string> LocalJson
    {
        get
        {
            if (_localJson != null) return _localJson;
            _localJson = new PersistenceData<string>("TuskProfile_LocalJson", DefaultJson);
            Runtime.RegisterStaticReset(static () =>
            {
                _localJson = null;
                _profileUnit = null;
            });
            return _localJson;
        }
    }

    private static TuskProfileUnit Profile => _profileUnit ??= new TuskProfileUnit(LocalJson.Value);

    /// <summary>The stored JSON text of the profile.</summary>
    public static string LocalJsonText => LocalJson.Value;

    /// <summary>The boolean under "init"; false when it is absent.</summary>
    public static bool IsInit() => Profile.TryGet(InitKey, out bool init) && init;

    public static T Get<T>(string key, T defaultValue) => Profile.Get(key, defaultValue);

    /// <summary>Stores a value, rewrites the local JSON and sends it to the server.</summary>
    public static void Set<T>(string key, T value) where T : notnull
    {
        LDebug.Log("TuskProfile", string.Format(CultureInfo.InvariantCulture, "Save {0} to {1}", value, key));
        Profile.Set(key, value);
        var json = Profile.DicToJsonString();
        LocalJson.Value = json;
        if (App.Instance.SystemGroup.TryGetSystem<LocalUserSystem>(out var user)) user!.UpdateUserProfile(json);
    }

    /// <summary>Replaces the local profile by <paramref name="data"/> (the server's profile at login).</summary>
    public static void UpdateLocalJsonData(string data)
    {
        LDebug.Log("TuskProfile", "UpdateLocalJsonData :" + Zephyrine.Engine.Log.Outside(data));
        LocalJson.Value = data;
        _profileUnit = new TuskProfileUnit(data);
    }
}

/// <summary>The parsed profile: keys mapped to a boolean, a 32-bit integer, a 32-bit float or a text.</summary>
public sealed class TuskProfileUnit
{
    public readonly Dictionary<string, object> KeyToObj = new(StringComparer.Ordinal);

    public TuskProfileUnit(string profileJson)
    {
        if (string.IsNullOrEmpty(profileJson)) return;
        try
        {
            using var document = JsonDocument.Parse(profileJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                LDebug.LogError("TuskProfile", "The profile is not a JSON object; it starts empty");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var text = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() ?? "" : property.Value.GetRawText();
                KeyToObj[property.Name] = Convert(text);
            }
        }
        catch (JsonException e)
        {
            LDebug.LogError("TuskProfile", "The profile is not valid JSON; it starts empty: " + Zephyrine.Engine.Log.Outside(e.Message));
        }
    }

    /// <summary>The value of <paramref name="key"/> when it is a T; the zero value (logged) when it is another type; the default (logged) when absent.</summary>
    public T Get<T>(string key, T defaultValue)
    {
        if (KeyToObj.TryGetValue(key, out var value))
        {
            if (value.GetType() == typeof(T)) return (T)value;
            LDebug.LogError("TuskProfile", "Parse error. check type");
            return default!;
        }
        LDebug.LogWarning("TuskProfile", "You use key:" + key + " get profile is not exist");
        return defaultValue;
    }

    internal bool TryGet<T>(string key, out T value)
    {
        if (KeyToObj.TryGetValue(key, out var v) && v is T t) { value = t; return true; }
        value = default!;
        return false;
    }

    public void Set<T>(string key, T value) where T : notnull => KeyToObj[key] = value;

    /// <summary>The profile as a JSON object: each value as a boolean, integer, number or text, whichever its text reads as first.</summary>
    public string DicToJsonString()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in KeyToObj)
            {
                var text = System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                switch (Convert(text))
                {
                    case bool b: writer.WriteBoolean(key, b); break;
                    case int i: writer.WriteNumber(key, i); break;
                    case float f: writer.WriteNumber(key, f); break;
                    default: writer.WriteString(key, text); break;
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A stored value's text as a boolean, else a 32-bit integer, else a 32-bit float, else the text itself.</summary>
    public static object Convert(string text)
    {
        if (bool.TryParse(text, out var b)) return b;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return text;
    }
}

/// <summary>Profile keys and their defaults.</summary>
public static class TuskProfileConst
{
    public const string NormalLevel = "NormalLevel";
    public const int NormalLevel_Default = 1;
}

/// <summary>A development aid: logs and sets profile values from the scene.</summary>
public sealed class TuskProfileTest : Component
{
    public string Key = "";

    public void LogInit() => LDebug.Log("TuskProfileTest", "IsInit:" + TuskProfile.IsInit());

    public void Set()
    {
        LDebug.Log("TuskProfileTest", "IsInit:" + TuskProfile.IsInit());
        TuskProfile.Set("TestKey2", true);
    }

    public void LogValue() => LDebug.Log("TuskProfileTest", Key + ":" + TuskProfile.Get(Key, false));
}
