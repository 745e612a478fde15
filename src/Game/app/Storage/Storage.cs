using System.Globalization;
using System.Text;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Game;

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
    /// The stored list, or null for a missing key or an empty list. A stored text that is not a
    /// list of decimal numbers is logged once per read and treated as no list, so a damaged
    /// value never stops the game.
    /// </summary>
    public List<int>? GetList(string key)
    {
        var text = Prefs.GetString(key, "");
        var pieces = text.Split(',');
        if (pieces[0].Length == 0) return null;
        var list = new List<int>(pieces.Length);
        foreach (var piece in pieces)
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                LDebug.LogError("Storage", $"Stored list '{key}' is damaged ('{text}'); it is read as empty");
                return null;
            }
            list.Add(value);
        }
        return list;
    }

    public void DeleteKey(string key)
    {
        if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
    }
}
