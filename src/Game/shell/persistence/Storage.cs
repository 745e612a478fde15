using System.Globalization;
using System.Text;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Persistence;

/// <summary>
/// Typed access to the preferences store, adding booleans (1 and 0) and integer lists
/// (decimal numbers joined by ",").
/// </summary>
public sealed class Storage
{
    private static Storage? _instance;

    private Storage() { }

    public static Storage Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = new Storage();
            Runtime.RegisterStaticReset(static () => _instance = null);
            return _instance;
        }
    }

    public bool HasKey(string key) => Prefs.HasKey(key);
    public int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);
    public void SetString(string key, string value) => Prefs.SetString(key, value);

    public bool GetBool(string key, bool defaultValue) => Prefs.HasKey(key) ? Prefs.GetInt(key, 0) != 0 : defaultValue;
    public void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public void SetList(string key, List<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
            if (i < list.Count - 1) sb.Append(',');
        }
        Prefs.SetString(key, sb.ToString());
    }

    /// <summary>
    /// The stored list, or null for a missing key or an empty list. A damaged list keeps every entry that
    /// is still a decimal number accepted by <paramref name="isValid"/> (in stored order) and drops the
    /// others with a warning naming the key and the dropped pieces. Before a caller can write back the
    /// shortened list, the damaged text is kept aside in the store under
    /// <c>{key}.damaged-{UTC time yyyyMMddTHHmmssZ}</c> (once per damaged text), so nothing is lost for good.
    /// </summary>
    public List<int>? GetList(string key, Func<int, bool>? isValid = null)
    {
        var kind = Prefs.KindOf(key);
        if (kind == null) return null;
        if (kind != PrefKind.String)
        {
            string held = Describe(key);
            KeepAside(key, kind == PrefKind.Int ? Prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture)
                : Prefs.GetFloat(key, 0f).ToString("R", CultureInfo.InvariantCulture));
            LDebug.LogWarning("Storage", $"Stored list '{key}' holds {held}, not a list of numbers; it is read as empty (the value is kept aside)");
            return null;
        }
        var text = Prefs.GetString(key, "");
        var pieces = text.Split(',');
        if (pieces[0].Length == 0 && pieces.Length == 1) return null;
        var list = new List<int>(pieces.Length);
        List<string>? dropped = null;
        foreach (var piece in pieces)
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && (isValid == null || isValid(value)))
                list.Add(value);
            else (dropped ??= new List<string>()).Add(piece);
        }
        if (dropped != null)
        {
            string keptAs = KeepAside(key, text);
            LDebug.LogWarning("Storage", $"Stored list '{key}' is damaged: dropped {string.Join(", ", dropped.Select(static d => "'" + d + "'"))}, " +
                $"kept {(list.Count == 0 ? "nothing" : string.Join(",", list))}; the stored text '{text}' is kept as '{keptAs}'");
        }
        return list.Count == 0 ? null : list;
    }

    /// <summary>What a key holds, for a warning: its kind and value, such as "the text 'abc'".</summary>
    public string Describe(string key) => Prefs.KindOf(key) switch
    {
        PrefKind.Int => "the integer " + Prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => "the float " + Prefs.GetFloat(key, 0f).ToString("R", CultureInfo.InvariantCulture),
        PrefKind.String => "the text '" + Zephyrine.Engine.Log.Outside(Prefs.GetString(key, ""), 80) + "'",
        _ => "nothing",
    };

    public PrefKind? KindOf(string key) => Prefs.KindOf(key);

    public const string DamagedSuffix = ".damaged-";

    /// <summary>Stores <paramref name="text"/> under a dated backup key of <paramref name="key"/>, unless a backup already holds it.</summary>
    private static string KeepAside(string key, string text)
    {
        string prefix = key + DamagedSuffix;
        foreach (var entry in Runtime.Current.Prefs.Snapshot())
            if (entry.Key.StartsWith(prefix, StringComparison.Ordinal) && entry.Kind == PrefKind.String && entry.StringValue == text)
                return entry.Key;
        string backup = prefix + Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 2; Prefs.HasKey(backup); n++) backup = prefix + Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(backup, text);
        return backup;
    }

    public void DeleteKey(string key)
    {
        if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
    }
}
