using System.Diagnostics.CodeAnalysis;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Config;

/// <summary>
/// A design table: the rows of one record type, each with an integer id, read from
/// <c>Resources/Tables/{ClassName}.json</c> on first use and cached, plus a map from id to row
/// rebuilt from the rows on every <see cref="Instance"/> access.
/// </summary>
/// <typeparam name="T">The record type.</typeparam>
/// <typeparam name="R">The concrete table class.</typeparam>
public abstract class ScriptableConfigGroup<T, R>
    where T : class, IConfig, new()
    where R : ScriptableConfigGroup<T, R>, new()
{
    /// <summary>Folder of the table files inside the resources folder.</summary>
    public const string TablesFolder = "Tables";

#pragma warning disable IDE1006 // established field names, kept as they are
    private static R? cachedInstance;
#pragma warning restore IDE1006

    /// <summary>The rows in authored order; an entry may be missing (an empty slot).</summary>
    protected internal List<T?> _configs = new();

    private Dictionary<int, T>? _idToConfig;
    private List<T>? _records;

    /// <summary>The table's short class name, which is also the name of its file.</summary>
    public static string FileName => typeof(R).Name;

    public static string ResourcePath => FileName;

    /// <summary>The table's file, relative to the resources folder.</summary>
    public static string TablePath => TablesFolder + "/" + ResourcePath + ".json";

    /// <summary>The asset's name, used in the table's error texts.</summary>
    public string name => FileName;

    /// <summary>
    /// The loaded table. A missing or unreadable file gives an empty table (with a warning).
    /// The id map is rebuilt on every access, which reports empty slots and repeated ids again.
    /// </summary>
    public static R Instance
    {
        get
        {
            bool loadedNow = false;
            if (cachedInstance == null)
            {
                var loaded = Load();
                if (loaded != null) Cache(loaded);
                if (cachedInstance == null)
                {
                    LDebug.LogWarning("ScriptableConfigGroup", "No instance of " + FileName + " found, using default values");
                    var created = new R();
                    Cache(created);
                    created.OnCreate();
                }
                loadedNow = true;
            }
            var table = cachedInstance!;
            table.RebuildIdMap();
            if (loadedNow)
            {
                table.OnLoaded();
                DesignTableCheck.OnTableLoaded(FileName);
            }
            return table;
        }
    }

    /// <summary>The rows in authored order (empty slots left out).</summary>
    public IReadOnlyList<T> All => _records ??= _configs.Where(static c => c != null).Select(static c => c!).ToList();

    /// <summary>The row with that id; when there is none the error is logged and null returned.</summary>
    public T? GetConfigByID(int id)
    {
        if (TryGetConfigByID(id, out var config)) return config;
        LDebug.LogError("ScriptableConfigGroup", "Get not exist goods in CollectionSystemModel id:" + id);
        return null;
    }

    /// <summary>The row with that id, without logging when there is none.</summary>
    public bool TryGetConfigByID(int id, [MaybeNullWhen(false)] out T config)
    {
        if (_idToConfig == null) RebuildIdMap();
        return _idToConfig!.TryGetValue(id, out config);
    }

    /// <summary>Forgets the cached table; the next <see cref="Instance"/> reads the file again.</summary>
    public static void FreeInstance() => cachedInstance = null;

    /// <summary>Runs when no table file was found and an empty table is made instead.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnInit() { }

    /// <summary>Runs once after the table is cached (resolves references into other tables).</summary>
    private protected virtual void OnLoaded() { }

    private void RebuildIdMap()
    {
        _idToConfig ??= new Dictionary<int, T>();
        _idToConfig.Clear();
        _records = null;
        for (int i = 0; i < _configs.Count; i++)
        {
            var config = _configs[i];
            if (config == null)
            {
                LDebug.LogError("ScriptableConfigGroup", "ScriptableConfigGroup [" + name + "]'s " + i + " item is null.");
                continue;
            }
            if (_idToConfig.ContainsKey(config.ID))
            {
                LDebug.LogError("ScriptableConfigGroup", typeof(T).FullName + " config with same ID: " + config.ID);
                continue;
            }
            _idToConfig.Add(config.ID, config);
        }
    }

    private static void Cache(R table)
    {
        cachedInstance = table;
        Runtime.RegisterStaticReset(static () => cachedInstance = null);
    }

    private static R? Load()
    {
        var text = Resources.LoadText(TablePath);
        if (text == null) return null;
        var problems = new List<TableProblem>();
        var rows = TableFormat.Of<T>().ReadJson(text, TablePath, problems);
        List<T?>? configs = rows?.Select(static r => (T?)r).ToList();
        // A number out of its range would break the restaurant: the nearest sane one is used, with a warning.
        if (configs != null) problems.AddRange(DesignTableRanges.Clamp(configs, TablePath, asErrors: false));
        DesignTableCheck.NoteCorrected(problems);
        DesignTableCheck.Report(problems);
        if (configs == null) return null;
        var table = new R();
        table._configs = configs;
        return table;
    }
}
