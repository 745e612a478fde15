using System.Text.Json.Nodes;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;

namespace Zephyrine.Game.Tests.Config;

/// <summary>
/// Numbers out of their range and tables that leave nothing to play: the table check names each
/// (file, row, field), the game brings a number into its range with one warning, and refuses to
/// start on a table it cannot play without.
/// </summary>
public sealed class DesignTableRangeTests
{
    private static JsonObject Row(TableFiles t, string table, int id)
    {
        var idField = table == "GoodsConfig" ? "IntID" : "InitID";
        return t.Rows(table).Select(r => r!.AsObject()).First(r => (int)r[idField]! == id);
    }

    public static TheoryData<string, int, string, double, double> OutOfRange => new()
    {
        // table, row id, field, value written, value the game uses
        { "ResourcePointDataConfig", 1, "MaxStorageVolume", int.MaxValue, 50 },
        { "ResourcePointDataConfig", 100, "MaxStorageVolume", -4, 0 },
        { "ResourcePointDataConfig", 4, "ProductSpeed", 100_000, 3600 },
        { "ResourcePointDataConfig", 201, "UnlockPrice", int.MaxValue, DesignTableRanges.MostPrice },
        { "UnlockDataConfig", 2, "MaxCustomerNumber", -3, 1 },
        { "UnlockDataConfig", 5, "MaxCustomerNumber", 100_000, 400 },
        { "UnlockDataConfig", 7, "CreateCustomerSpeed", 0, 0.05 },
        { "LevelDataConfig", 1, "MaxHoldNumber", 0, 1 },
        { "LevelDataConfig", 8, "MaxHoldNumber", 1_000_000, 50 },
        { "LevelDataConfig", 3, "MoveSpeed", -2.5, 1 },
        { "LevelDataConfig", 1, "CashierSpeed", 0, 0.05 },
        { "GoodsConfig", 1, "Price", -5, 0 },
        { "GoodsConfig", 22, "SpendTime", 1e9, 600 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_out_of_range_is_named_by_the_check_and_brought_into_range_by_the_game(string table, int id, string field, double value, double used)
    {
        using var files = new TableFiles(copyShipped: true);
        var row = Row(files, table, id);
        int index = files.Rows(table).IndexOf(row);
        row[field] = Math.Floor(value) == value ? JsonValue.Create((long)value) : JsonValue.Create(value);
        files.Save();
        var file = DesignTableSet.FileOf(table);

        // The check names the value itself, not a neighbour it makes look wrong.
        var named = Assert.Single(DesignTableCheck.CheckFolder(files.TablesFolder), p => p.Rule == DesignTableRanges.Rule);
        Assert.True(named.IsError);
        Assert.Equal((file, index, id, field), (named.File, named.Row, named.Id, named.Field));
        Assert.Contains($"is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside ", named.Message);
        Assert.Null(TablesTool.StartRefusal(files.Root));

        // The game reads the same file: the value in range, said once as a warning.
        using var world = new TestWorld(resourcesPath: files.Root);
        world.ExpectError("Design tables: ");
        var loaded = DesignTableSet.FromLoadedTables().RowsOf(table).First(r => r?.ID == id)!;
        var format = TableFormat.Of(loaded.GetType());
        Assert.Equal(used, Convert.ToDouble(format.Field(field)!.Get(loaded), System.Globalization.CultureInfo.InvariantCulture), 3);
        var warning = Assert.Single(world.Warnings, w => w.Message.Contains("[range]", StringComparison.Ordinal));
        Assert.Contains(named.ToString().Replace("[range]", "", StringComparison.Ordinal).TrimEnd(), warning.Message);
        Assert.DoesNotContain(world.Errors, e => e.Message.Contains("[range]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_huge_capacity_is_blamed_on_its_own_row_and_field_only()
    {
        using var files = new TableFiles(copyShipped: true);
        Row(files, "ResourcePointDataConfig", 1)["MaxStorageVolume"] = int.MaxValue;
        files.Save();

        var problems = DesignTableCheck.CheckFolder(files.TablesFolder);

        // Level 2 is sound: the 50 put in place of the huge value says nothing about it.
        var only = Assert.Single(problems);
        Assert.Equal((1, "MaxStorageVolume", DesignTableRanges.Rule), (only.Id, only.Field, only.Rule));

        // The game, checking the tables it loaded, says it once too.
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableSet.FromLoadedTables();
        Assert.Single(world.Warnings, w => w.Message.Contains("Design tables: ", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Errors, e => e.Message.Contains("Design tables: ", StringComparison.Ordinal));
    }

    public static TheoryData<string, Action<TableFiles>, string?> Starts => new()
    {
        // case, how the tables are broken, what the refusal names (null: the game starts)
        { "staff levels missing", t => File.Delete(Path.Combine(t.TablesFolder, "LevelDataConfig.json")), "Tables/LevelDataConfig.json: is missing" },
        { "staff levels empty", t => t.Write("LevelDataConfig"), "Tables/LevelDataConfig.json: has no rows" },
        { "staff levels cut short", t => t.WriteText("LevelDataConfig", t.Read("LevelDataConfig")[..300]), "Tables/LevelDataConfig.json: is not valid JSON" },
        { "staff levels cut to three rows", t => { while (t.Rows("LevelDataConfig").Count > 3) t.Rows("LevelDataConfig").RemoveAt(3); t.Save(); }, "Tables/LevelDataConfig.json (id 4) field 'InitID': staff level 4 has no row" },
        { "a stage without its row", t => { t.Rows("UnlockDataConfig").RemoveAt(4); t.Save(); }, "Tables/UnlockDataConfig.json (id 5) field 'InitID': stage 5 has no row" },
        { "no stations", t => t.Write("ResourcePointDataConfig"), "Tables/ResourcePointDataConfig.json: has no rows" },
        { "food catalogue not an object", t => t.WriteText("GoodsConfig", "[]"), "Tables/GoodsConfig.json: expects {\"Rows\"" },
        // The food-machine table is only repeated for authoring: the check fails, the game plays.
        { "food-machine table missing", t => File.Delete(Path.Combine(t.TablesFolder, "FoodProductDataConfig.json")), null },
        { "a capacity far too big", t => { Row(t, "ResourcePointDataConfig", 1)["MaxStorageVolume"] = int.MaxValue; t.Save(); }, null },
        { "a stage that breaks a rule", t => { Row(t, "UnlockDataConfig", 3)["CustomerNeedIDs"]!.AsArray().Add(19); t.Save(); }, null },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_game_refuses_to_start_only_on_tables_that_leave_nothing_to_play(string name, Action<TableFiles> breakIt, string? names)
    {
        using var files = new TableFiles(copyShipped: true);
        breakIt(files);

        var refusal = TablesTool.StartRefusal(files.Root);
        var problems = DesignTableCheck.CheckFolder(files.TablesFolder);

        Assert.Contains(problems, p => p.IsError);   // the check fails in every case
        if (names == null)
        {
            Assert.True(refusal == null, $"{name}: {refusal}");
            return;
        }
        Assert.NotNull(refusal);
        Assert.Contains(names, refusal);
        Assert.DoesNotContain('\n', refusal);
        // The file that cannot be read is said once: not again as a table without rows.
        Assert.True(problems.Count(p => p.Rule == "file") <= 1, string.Join("\n", problems));
    }

    [Fact]
    public void The_check_fails_on_a_missing_scene_layout_with_the_line_the_game_warns_with()
    {
        using var files = new TableFiles(copyShipped: true);
        Directory.CreateDirectory(Path.Combine(files.Root, "Scenes"));
        var layout = Path.Combine(files.Root, RestaurantLayoutPath);
        File.Copy(Path.Combine(TableFiles.ShippedResources, RestaurantLayoutPath), layout);
        Assert.Equal(0, TablesTool.CheckFolder(files.TablesFolder, TextWriter.Null));

        File.Delete(layout);
        var output = new StringWriter();
        Assert.Equal(1, TablesTool.CheckFolder(files.TablesFolder, output));
        var line = Zephyrine.Game.Scenery.RestaurantLayout.MissingFileProblem.ToString();
        Assert.Contains(line, output.ToString());
        Assert.Contains("1 problems found.", output.ToString());

        using var world = new TestWorld(resourcesPath: files.Root);
        Zephyrine.Game.Scenery.RestaurantLayout.Load();
        Assert.Equal(line, Assert.Single(world.Warnings).Message);
    }

    private const string RestaurantLayoutPath = Zephyrine.Game.Scenery.RestaurantLayout.FilePath;
}
