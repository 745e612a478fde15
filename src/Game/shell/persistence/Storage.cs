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

    /// <summary>
    /// The most ids a list holds. A list of table rows is held to the rows its table has (see <see cref="GetList"/>);
    /// this bounds one whose table is empty, which accepts any positive id.
    /// </summary>
    public const int MaxListEntries = 4096;

    /// <summary>The most characters of a stored list that are read: far more than <see cref="MaxListEntries"/> ids take.</summary>
    public const int MaxListChars = 1 << 20;

    /// <summary>The most characters kept of a damaged text; the rest is counted, not kept.</summary>
    public const int MaxKeptAsideChars = 16 * 1024;

    /// <summary>The most damaged texts kept aside per key: a new one replaces the oldest.</summary>
    public const int MaxKeptAsideCopies = 3;

    /// <summary>Stores the list as decimal numbers joined by ","; an id given more than once is written once.</summary>
    public void SetList(string key, List<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var sb = new StringBuilder();
        var written = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            if (!written.Add(list[i])) continue;
            if (sb.Length > 0) sb.Append(',');
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        Prefs.SetString(key, sb.ToString());
    }

    /// <summary>
    /// The stored list, or null for a missing key or an empty list. Each id comes once, in stored order: repeats are
    /// dropped with a warning. A damaged list keeps every entry that is still a decimal number accepted by
    /// <paramref name="isValid"/>, at most <see cref="MaxListEntries"/> of them from its first
    /// <see cref="MaxListChars"/> characters, and drops the others with a warning naming the key and the first dropped
    /// pieces. Before a caller can write back the shortened list, the damaged text (its first
    /// <see cref="MaxKeptAsideChars"/> characters) is kept aside in the store under
    /// <c>{key}.damaged-{UTC time yyyyMMddTHHmmssZ}</c>, once per damaged text and at most
    /// <see cref="MaxKeptAsideCopies"/> per key. An <paramref name="isValid"/> that accepts only a table's rows holds
    /// the list to what the table can hold.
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
        if (text.Length == 0) return null;

        var list = new List<int>();
        var seen = new HashSet<int>();
        var shown = new List<string>();
        int dropped = 0, repeats = 0, past = 0;
        ReadOnlySpan<char> rest = text.AsSpan(0, Math.Min(text.Length, MaxListChars));
        while (true)
        {
            int comma = rest.IndexOf(',');
            ReadOnlySpan<char> piece = comma < 0 ? rest : rest[..comma];
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && (isValid == null || isValid(value)))
            {
                if (list.Count < MaxListEntries)
                {
                    if (seen.Add(value)) list.Add(value);
                    else repeats++;
                }
                else if (seen.Contains(value)) repeats++;
                else past++;
            }
            else
            {
                dropped++;
                if (shown.Count < ShownPieces) shown.Add("'" + Zephyrine.Engine.Log.Outside(Shorten(piece, 24), 40) + "'");
            }
            if (comma < 0) break;
            rest = rest[(comma + 1)..];
        }
        int unread = text.Length - Math.Min(text.Length, MaxListChars);

        if (dropped > 0 || past > 0 || unread > 0)
        {
            string keptAs = KeepAside(key, text);
            var what = new List<string>();
            if (dropped > 0) what.Add($"dropped {Count(dropped, "piece")} ({string.Join(", ", shown)}{(dropped > shown.Count ? ", ..." : "")})");
            if (past > 0) what.Add($"dropped {Count(past, "id")} past the {MaxListEntries} a list holds");
            if (unread > 0) what.Add($"left {Count(unread, "character")} past the first {MaxListChars} unread");
            if (repeats > 0) what.Add($"dropped {Count(repeats, "repeated id")}");
            LDebug.LogWarning("Storage", $"Stored list '{key}' is damaged: {string.Join(", ", what)}; kept {Ids(list)}; " +
                $"the stored text ({Count(text.Length, "character")}) is kept as '{keptAs}'" +
                (text.Length > MaxKeptAsideChars ? $" (its first {MaxKeptAsideChars} characters)" : ""));
        }
        else if (repeats > 0)
        {
            LDebug.LogWarning("Storage", $"Stored list '{key}' repeats ids: dropped {Count(repeats, "repeat")}, kept {Ids(list)}");
        }
        return list.Count == 0 ? null : list;
    }

    private const int ShownPieces = 10;
    private const int ShownIds = 20;

    private static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    /// <summary>The ids for a log line: all of a short list, the first few and a count of a long one.</summary>
    private static string Ids(List<int> list) =>
        list.Count == 0 ? "nothing"
        : list.Count <= ShownIds ? string.Join(",", list)
        : string.Join(",", list.Take(ShownIds)) + $",... ({list.Count.ToString(CultureInfo.InvariantCulture)} ids)";

    private static string Shorten(ReadOnlySpan<char> text, int max) =>
        text.Length <= max ? text.ToString() : string.Concat(text[..max], "...");

    /// <summary>What a key holds, for a warning: its kind and value, such as "the text 'abc'" (a long text cut short).</summary>
    public string Describe(string key) => Prefs.KindOf(key) switch
    {
        PrefKind.Int => "the integer " + Prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => "the float " + Prefs.GetFloat(key, 0f).ToString("R", CultureInfo.InvariantCulture),
        PrefKind.String => DescribeText(Prefs.GetString(key, "")),
        _ => "nothing",
    };

    /// <summary>A stored text as a log line may show it: escaped and cut to 80 characters.</summary>
    private static string DescribeText(string text) => "the text '" + Zephyrine.Engine.Log.Outside(text, 80) + "'";

    public PrefKind? KindOf(string key) => Prefs.KindOf(key);

    public const string DamagedSuffix = ".damaged-";

    /// <summary>
    /// Stores <paramref name="text"/> (its first <see cref="MaxKeptAsideChars"/> characters) under a dated backup key
    /// of <paramref name="key"/>, unless a backup already holds it; the oldest backups beyond
    /// <see cref="MaxKeptAsideCopies"/> go.
    /// </summary>
    private static string KeepAside(string key, string text)
    {
        string kept = text.Length <= MaxKeptAsideChars ? text : text[..MaxKeptAsideChars];
        string prefix = key + DamagedSuffix;
        var backups = new List<string>();
        foreach (var entry in Runtime.Current.Prefs.Snapshot())
        {
            if (!entry.Key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (entry.Kind == PrefKind.String && entry.StringValue == kept) return entry.Key;
            backups.Add(entry.Key);
        }
        // Snapshot is sorted by key, and the keys by time: the first are the oldest.
        for (int i = 0; i <= backups.Count - MaxKeptAsideCopies; i++) Prefs.DeleteKey(backups[i]);
        string backup = prefix + Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 2; Prefs.HasKey(backup); n++) backup = prefix + Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(backup, kept);
        return backup;
    }

    public void DeleteKey(string key)
    {
        if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
    }
}
