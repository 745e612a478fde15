using System.Globalization;

namespace Zephyrine.Game.Config;

/// <summary>
/// The range every number of the design tables must lie in, in one place. The table check names a
/// value outside its range (file, row, id, field, value, range) as an error; the game, reading the
/// same tables, takes the nearest value inside the range instead and says so once as a warning, so a
/// capacity of two billion or a customer cap of −3 never reaches the restaurant.
/// Ids, list entries and the rules between rows (levels that rise, recipes, the stage plan) are the
/// check's other rules; a range holds only what one value may be on its own.
/// </summary>
public static class DesignTableRanges
{
    /// <summary>The rule name of a value out of its range.</summary>
    public const string Rule = "range";

    /// <summary>Prices are kept far below where adding up a stage's pads could overflow.</summary>
    public const int MostPrice = 100_000_000;

    /// <summary>One numeric field of one table and the values it may take.</summary>
    public sealed record FieldRange(Type RecordType, string Field, double Min, double Max, string Meaning);

    public static readonly IReadOnlyList<FieldRange> All = new FieldRange[]
    {
        new(typeof(UnlockData), nameof(UnlockData.MaxCustomerNumber), 1, 400, "customers in the restaurant at once"),
        new(typeof(UnlockData), nameof(UnlockData.CreateCustomerSpeed), 0.05, 3600, "seconds between two customers"),

        new(typeof(LevelData), nameof(LevelData.MaxHoldNumber), 1, 50, "items a carrier holds"),
        new(typeof(LevelData), nameof(LevelData.MoveSpeed), 1, 100, "walking speed"),
        new(typeof(LevelData), nameof(LevelData.CashierSpeed), 0.05, 60, "seconds per payment"),
        new(typeof(LevelData), nameof(LevelData.UnlockPrice), 0, MostPrice, "price"),

        new(typeof(ResourcePointData), nameof(ResourcePointData.ProductSpeed), 0, 3600, "seconds per product"),
        new(typeof(ResourcePointData), nameof(ResourcePointData.MaxStorageVolume), 0, 50, "items the station holds"),
        new(typeof(ResourcePointData), nameof(ResourcePointData.UnlockPrice), 0, MostPrice, "price"),

        new(typeof(GoodsData), nameof(GoodsData.Price), 0, 1_000_000, "price of one"),
        new(typeof(GoodsData), nameof(GoodsData.SpendTime), 0, 600, "seconds of eating"),

        new(typeof(FoodProductPointData), nameof(FoodProductPointData.ProductSpeed), 0, 3600, "seconds per product"),
        new(typeof(FoodProductPointData), nameof(FoodProductPointData.MaxStorageVolume), 0, 50, "items the station holds"),
        new(typeof(FoodProductPointData), nameof(FoodProductPointData.UnlockPrice), 0, MostPrice, "price"),
    };

    /// <summary>The range of a field, or null when it has none here.</summary>
    public static FieldRange? Of(Type recordType, string field) => All.FirstOrDefault(r => r.RecordType == recordType && r.Field == field);

    /// <summary>
    /// Moves every value of <paramref name="rows"/> that lies outside its range to the nearest end of
    /// it, in place, and gives one problem per value moved (errors for the check, warnings for the game).
    /// </summary>
    public static List<TableProblem> Clamp<T>(IReadOnlyList<T?> rows, string file, bool asErrors) where T : class, IConfig
    {
        var problems = new List<TableProblem>();
        var format = TableFormat.Of(typeof(T));
        var ranges = All.Where(static r => r.RecordType == typeof(T)).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            foreach (var range in ranges)
            {
                var field = format.Field(range.Field)!;
                object? value = field.Get(row);
                double v = value is int n ? n : (double)(float)value!;
                if (v >= range.Min && v <= range.Max) continue;
                double used = Math.Clamp(v, range.Min, range.Max);
                field.Set(row, field.Kind == TableFieldKind.Int ? (int)used : (object)(float)used);
                problems.Add(new TableProblem(file, i, row.ID, range.Field, Rule,
                    $"is {Format(v)}, outside {Format(range.Min)} to {Format(range.Max)} ({range.Meaning}); the game uses {Format(used)}", IsError: asErrors));
            }
        }
        return problems;
    }

    /// <summary>A copy of the set with every value inside its range, and the problems of the values that were not.</summary>
    public static DesignTableSet Clamped(DesignTableSet set, List<TableProblem> problems) => new()
    {
        Stages = CopyClamped(set.Stages, DesignTableSet.StagesFile, problems),
        StaffLevels = CopyClamped(set.StaffLevels, DesignTableSet.StaffLevelsFile, problems),
        Stations = CopyClamped(set.Stations, DesignTableSet.StationsFile, problems),
        Foods = CopyClamped(set.Foods, DesignTableSet.FoodsFile, problems),
        FoodMachines = CopyClamped(set.FoodMachines, DesignTableSet.FoodMachinesFile, problems),
    };

    private static List<T?> CopyClamped<T>(List<T?> rows, string file, List<TableProblem> problems) where T : class, IConfig
    {
        var format = TableFormat.Of(typeof(T));
        var copy = rows.Select(r => r == null ? null : Copy(format, r)).ToList();
        problems.AddRange(Clamp(copy, file, asErrors: true));
        return copy;
    }

    private static T Copy<T>(TableFormat format, T row) where T : class, IConfig
    {
        var copy = (T)format.NewRow();
        foreach (var field in format.Fields) field.Set(copy, field.Get(row));
        return copy;
    }

    private static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
