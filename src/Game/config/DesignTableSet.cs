namespace Zephyrine.Game.Config;

/// <summary>The five design tables as one set of rows, as the game loaded them or as read from a folder.</summary>
public sealed class DesignTableSet
{
    /// <summary>The tables' folder inside the resources folder.</summary>
    public const string Folder = "Tables";

    public const string StagesFile = "Tables/UnlockDataConfig.json";
    public const string StaffLevelsFile = "Tables/LevelDataConfig.json";
    public const string StationsFile = "Tables/ResourcePointDataConfig.json";
    public const string FoodsFile = "Tables/GoodsConfig.json";
    public const string FoodMachinesFile = "Tables/FoodProductDataConfig.json";

    /// <summary>The design tables: class name and record type, in the order they are shown to designers.</summary>
    public static readonly IReadOnlyList<(string Name, Type RecordType)> Tables = new[]
    {
        (nameof(UnlockDataConfig), typeof(UnlockData)),
        (nameof(LevelDataConfig), typeof(LevelData)),
        (nameof(ResourcePointDataConfig), typeof(ResourcePointData)),
        (nameof(GoodsConfig), typeof(GoodsData)),
        (nameof(FoodProductDataConfig), typeof(FoodProductPointData)),
    };

    public List<UnlockData?> Stages { get; init; } = new();
    public List<LevelData?> StaffLevels { get; init; } = new();
    public List<ResourcePointData?> Stations { get; init; } = new();
    public List<GoodsData?> Foods { get; init; } = new();
    public List<FoodProductPointData?> FoodMachines { get; init; } = new();

    /// <summary>The tables the game has loaded (loading any that are not loaded yet).</summary>
    public static DesignTableSet FromLoadedTables() => new()
    {
        Stages = UnlockDataConfig.Instance._configs,
        StaffLevels = LevelDataConfig.Instance._configs,
        Stations = ResourcePointDataConfig.Instance._configs,
        Foods = GoodsConfig.Instance._configs,
        FoodMachines = FoodProductDataConfig.Instance._configs,
    };

    /// <summary>
    /// Reads the table files of a folder (the folder that holds <c>UnlockDataConfig.json</c> and the
    /// others). What cannot be read is added to <paramref name="problems"/>; a missing file is an empty table.
    /// </summary>
    public static DesignTableSet FromFolder(string tablesFolder, List<TableProblem> problems) => new()
    {
        Stages = ReadFile<UnlockData>(tablesFolder, problems),
        StaffLevels = ReadFile<LevelData>(tablesFolder, problems),
        Stations = ReadFile<ResourcePointData>(tablesFolder, problems),
        Foods = ReadFile<GoodsData>(tablesFolder, problems),
        FoodMachines = ReadFile<FoodProductPointData>(tablesFolder, problems),
    };

    /// <summary>The rows of a table by its class name, as records.</summary>
    public IEnumerable<IConfig?> RowsOf(string tableName) => tableName switch
    {
        nameof(UnlockDataConfig) => Stages,
        nameof(LevelDataConfig) => StaffLevels,
        nameof(ResourcePointDataConfig) => Stations,
        nameof(GoodsConfig) => Foods,
        nameof(FoodProductDataConfig) => FoodMachines,
        _ => throw new ArgumentException("not a design table: " + tableName),
    };

    public static string FileOf(string tableName) => "Tables/" + tableName + ".json";

    private static List<T?> ReadFile<T>(string folder, List<TableProblem> problems) where T : class, IConfig, new()
    {
        var name = Tables.First(t => t.RecordType == typeof(T)).Name;
        var path = Path.Combine(folder, name + ".json");
        var label = FileOf(name);
        if (!File.Exists(path))
        {
            problems.Add(new TableProblem(label, -1, null, null, "file", "is missing; the table is empty"));
            return new List<T?>();
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e)
        {
            problems.Add(new TableProblem(label, -1, null, null, "file", "cannot be read: " + e.Message));
            return new List<T?>();
        }
        var rows = TableFormat.Of<T>().ReadJson(text, label, problems);
        return rows?.Select(static r => (T?)r).ToList() ?? new List<T?>();
    }
}
