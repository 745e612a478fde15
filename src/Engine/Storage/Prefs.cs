namespace Zephyrine.Engine.Storage;

/// <summary>
/// The per-install preferences of the running runtime: text keys mapped to integers, floats
/// or texts. Reads come from memory; writes reach disk within about a second, and at once on
/// pause, quit and scene load.
/// </summary>
public static class Prefs
{
    private static PrefsStore Store => Runtime.Current.Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static PrefKind? KindOf(string key) => Store.KindOf(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes every pending change to disk now.</summary>
    public static void Save() => Store.Flush();
}
