/*
 * Copies the shipped design tables into a temporary TableFiles folder, edits the copy as JSON,
 * saves it and runs DesignTableCheck over the result. The small helpers find rows and lists by id,
 * and BrokenTables pairs the name of a rule with an edit that breaks it. Problems come from two
 * steps: DesignTableSet.FromFolder adds those met while reading, and Check returns those found by
 * comparing rows and tables. The last test takes the other route and lets the running game load
 * broken tables, to see that they are reported and that play can go on.
 */
using System.Text.Json.Nodes;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Tests.Config;

/// <summary>
/// The check over the design tables: each case breaks one rule in a copy of the shipped tables
/// and expects the check to name that rule.
/// </summary>
public sealed class DesignTableCheckTests
{
    /// <summary>
    /// Table names without folder or extension, as TableFiles takes them.
    /// </summary>
    private const string Stages = "UnlockDataConfig";
    private const string Levels = "LevelDataConfig";
    private const string Stations = "ResourcePointDataConfig";
    private const string Foods = "GoodsConfig";
    private const string FoodMachines = "FoodProductDataConfig";

    /// <summary>
    /// Finds a row by id, not by position, and returns the live node, so an assignment to it
    /// changes what Save writes. First throws when the id is absent, so a case cannot quietly edit
    /// nothing. A null slot would also throw here, so look rows up before emptying a slot.
    /// </summary>
    private static JsonObject Row(TableFiles t, string table, string idField, int id) =>
        t.Rows(table).Select(r => r!.AsObject()).First(r => (int)r[idField]! == id);

    private static JsonObject Stage(TableFiles t, int id) => Row(t, Stages, "InitID", id);
    private static JsonObject Station(TableFiles t, int id) => Row(t, Stations, "InitID", id);
    private static JsonObject Level(TableFiles t, int id) => Row(t, Levels, "InitID", id);
    /// <summary>
    /// Foods are keyed by IntID, whereas stages, stations and levels use InitID.
    /// </summary>
    private static JsonObject Food(TableFiles t, int id) => Row(t, Foods, "IntID", id);

    /// <summary>
    /// Returns the stage's own array, not a copy: adding to it or removing from it edits the table.
    /// </summary>
    private static JsonArray Offered(TableFiles t, int stage) => Stage(t, stage)["UnlockResourceID"]!.AsArray();

    /// <summary>
    /// JsonArray.Remove looks for a node object, not for an equal number, so the node holding the
    /// value is found first. If the value is not in the list, First throws.
    /// </summary>
    private static void Remove(JsonArray list, int value) => list.Remove(list.First(n => (int)n! == value));

    /// <summary>Gives a station new row ids (and module id), following them in the stage lists.</summary>
    private static void Renumber(TableFiles t, int oldFirst, int newFirst)
    {
        // The rows of one station share a ModuleID, so this picks up all its levels.
        foreach (var row in t.Rows(Stations).Select(r => r!.AsObject()).Where(r => (int)r["ModuleID"]! == oldFirst))
        {
            // The old id is kept because the stage lists still refer to it after the row has
            // changed.
            int id = (int)row["InitID"]!;
            // Keeps each row's distance from the first: moving 100 to 99 turns row 101 into 101 -
            // 100 + 99 = 100. By then the old 100 in the stage lists has already become 99, so the
            // two do not collide.
            row["InitID"] = id - oldFirst + newFirst;
            row["ModuleID"] = newFirst;
            foreach (var stage in t.Rows(Stages))
            {
                var list = stage!["UnlockResourceID"]!.AsArray();
                // Replaces the id in place, so the order of the stage's list stays the same.
                for (int i = 0; i < list.Count; i++) if ((int)list[i]! == id) list[i] = id - oldFirst + newFirst;
            }
        }
    }

    /// <summary>
    /// Each entry is the rule that must be named and the edit that breaks it. Several edits make a
    /// second change so that the intended rule is the one tested: when station row 3 becomes 30,
    /// the list of stage 10 follows, or 30 would be offered nowhere. Station 200 is cloned before
    /// being added as 206 because a JSON node can have only one parent. In new JsonArray(4) the 4
    /// is an element, not a capacity: the list holds the single number 4.
    /// </summary>
    public static TheoryData<string, Action<TableFiles>> BrokenTables => new()
    {
        // Reading the files.
        { "file", t => t.WriteText(Foods, "{\"Rows\": [ {\"IntID\": 1 ") },
        { "field", t => Station(t, 4)["ProductSpeed"] = "fast" },
        { "field", t => Level(t, 3).Remove("MoveSpeed") },
        { "row", t => t.Rows(Foods)[2] = 42 },
        // Rows of one table.
        { "empty-slot", t => t.Rows(Stations)[5] = null },
        { "duplicate-id", t => Food(t, 4)["IntID"] = 1 },
        // 1. A row for every stage.
        { "E1-stages", t => t.Rows(Stages).Remove(Stage(t, 5)) },
        // 2. A row for every staff level offered.
        { "E2-staff-levels", t => t.Rows(Levels).Remove(Level(t, 4)) },
        { "S-staff-rise", t => Level(t, 3)["MaxHoldNumber"] = (int)Level(t, 2)["MaxHoldNumber"]! },
        { "S-staff-rise", t => Level(t, 5)["CashierSpeed"] = 2.0 },
        // 3. Station rows.
        { "E3-consecutive", t => { Station(t, 3)["InitID"] = 30; Offered(t, 10)[0] = 30; } },
        { "E3-mod3", t => Renumber(t, 100, 99) },
        { "E3-levels", t => { t.Rows(Stations).Remove(Station(t, 3)); Remove(Offered(t, 10), 3); } },
        { "E3-levels", t => { var extra = Station(t, 200).DeepClone().AsObject(); extra["InitID"] = 206; t.Rows(Stations).Add(extra); Offered(t, 12).Add(206); } },
        { "E3-same-station", t => Station(t, 2)["FoodID"] = 4 },
        { "E3-better", t => Station(t, 2)["ProductSpeed"] = 5 },
        { "E3-better", t => Station(t, 102)["MaxStorageVolume"] = 9 },
        { "station-kind", t => Station(t, 201)["Type"] = 7 },
        { "station-kind", t => Station(t, 19)["RowMaterial"] = new JsonArray() },
        // 4. First unlock is the level-1 row, then each level in turn.
        { "E4-first-unlock", t => { Remove(Offered(t, 10), 3); Offered(t, 3).Add(3); } },
        // 5. Recipes.
        { "E5-recipe-repeat", t => Station(t, 19)["RowMaterial"] = JsonNode.Parse("[{\"FoodID\": 7, \"Number\": 1}, {\"FoodID\": 7, \"Number\": 1}]") },
        { "E5-recipe-quantity", t => Station(t, 25)["RowMaterial"]![0]!["Number"] = 5 },
        // 6. Foods, pool ids, icons, food 14.
        { "E6-food-missing", t => Stage(t, 5)["CustomerNeedIDs"]!.AsArray().Add(99) },
        { "E6-food-missing", t => Station(t, 22)["RowMaterial"]![0]!["FoodID"] = 98 },
        { "E6-food-14", t => t.Rows(Foods).Remove(Food(t, 14)) },
        { "E6-pool-id", t => Station(t, 4)["NameTag"] = "Tomatoes" },
        { "E6-pool-id", t => Food(t, 7)["FoodName"] = "Tomato" },
        { "E6-icon", t => Food(t, 22)["Icon"] = "" },
        // 7. A row whose id is the food id, for every machine-made food.
        { "E7-food-row", t => Renumber(t, 1, 28) },
        // Stage rules.
        { "S-last-open", t => Offered(t, 13).Add(205) },
        { "S-pads", t => { Offered(t, 7).Clear(); Stage(t, 7)["UnlockPowerID"]!.AsArray().Clear(); } },
        { "S-stage1-price", t => Station(t, 200)["UnlockPrice"] = 100 },
        { "S-offered-once", t => Offered(t, 3).Add(201) },
        { "S-offered-once", t => Remove(Offered(t, 12), 205) },
        { "S-unknown-resource", t => Offered(t, 4).Add(999) },
        { "S-power", t => Stage(t, 5)["UnlockPowerID"] = new JsonArray(4) },
        { "S-power", t => Stage(t, 2)["UnlockPowerID"] = new JsonArray(2, 3) },
        { "S-ready-food", t => Stage(t, 3)["CustomerNeedIDs"]!.AsArray().Add(19) },
        { "S-ready-food", t => { Remove(Offered(t, 3), 4); Offered(t, 4).Add(4); } },
        { "S-ready-table", t => { Remove(Offered(t, 1), 200); Offered(t, 2).Add(200); } },
        { "S-ready-washer", t => { Remove(Offered(t, 1), 300); Offered(t, 2).Add(300); } },
        { "S-orders", t => Stage(t, 4)["CustomerNeedIDs"]!.AsArray().Add(4) },
        { "S-orders", t => Stage(t, 6)["CustomerNeedIDs"] = new JsonArray() },
        { "range", t => Stage(t, 7)["CreateCustomerSpeed"] = 0 },
        { "S-pad-way", t => Station(t, 4)["UnlockPointWay"] = 2 },
        { "S-pad-way", t => Station(t, 5)["UnlockPrice"] = 0 },
        { "S-ad-from-3", t => Station(t, 201)["UnlockPointWay"] = 1 },
        { "S-focus-tip", t => Station(t, 1)["TipTag"] = "" },
        { "S-focus-tip", t => Level(t, 2)["TipTag"] = "(unset tag)" },
        { "S-prices-rise", t => { foreach (var id in Offered(t, 8)) Station(t, (int)id!)["UnlockPrice"] = 10; } },
        { "S-pacing", t => { foreach (var row in t.Rows(Stations)) row!["UnlockPrice"] = (int)row["UnlockPrice"]! * 5; } },
        { "S-pacing", t => { foreach (var row in t.Rows(Foods)) row!["Price"] = (int)row["Price"]! * 4; } },
        // The food-machine table agrees with the station table.
        { "food-machine-table", t => Row(t, FoodMachines, "IntID", 25)["RawMaterials"]![0]!["Number"] = 3 },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void The_check_catches_each_broken_rule(string rule, Action<TableFiles> breakIt)
    {
        // Every case starts from its own copy, so edits never add up and the shipped files stay as
        // they are.
        using var files = new TableFiles(copyShipped: true);
        breakIt(files);
        // Row edits exist only in memory until they are saved, and FromFolder reads from disk.
        files.Save();

        var problems = new List<TableProblem>();
        // The list is handed in to collect reading problems, such as broken JSON or text in a
        // number field. The results of Check are added to the same list, so a case may expect a
        // rule from either step.
        var set = DesignTableSet.FromFolder(files.TablesFolder, problems);
        problems.AddRange(DesignTableCheck.Check(set));

        // Other rules may fail too, as one edit can break several. A mere warning under the
        // expected rule does not count.
        Assert.True(problems.Any(p => p.Rule == rule && p.IsError),
            $"expected a '{rule}' problem; found:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Zero is refused just like a negative price.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void A_food_price_customers_cannot_pay_is_blamed_on_the_food_table(int price)
    {
        using var files = new TableFiles(copyShipped: true);
        Food(files, 1)["Price"] = price;
        files.Save();

        var problems = new List<TableProblem>();
        problems.AddRange(DesignTableCheck.Check(DesignTableSet.FromFolder(files.TablesFolder, problems)));

        // Exactly one error under this rule, and it must point at the Price field of food 1 and
        // not at the stages whose customers order it.
        var problem = Assert.Single(problems, p => p.IsError && p.Rule == "S-orders");
        Assert.Equal(DesignTableSet.FoodsFile, problem.File);
        Assert.Equal("Price", problem.Field);
        Assert.Equal(1, problem.Id);
    }

    /// <summary>
    /// The ground for the broken cases: if the untouched copy already had a problem, a case could
    /// pass without its edit having done anything. Warnings and reading problems count here too,
    /// since everything lands in one list.
    /// </summary>
    [Fact]
    public void A_copy_of_the_shipped_tables_passes_before_it_is_broken()
    {
        using var files = new TableFiles(copyShipped: true);
        var problems = new List<TableProblem>();
        problems.AddRange(DesignTableCheck.Check(DesignTableSet.FromFolder(files.TablesFolder, problems)));
        Assert.Empty(problems);
    }

    [Fact]
    public void Stations_of_the_scene_need_rows()
    {
        using var files = new TableFiles(copyShipped: true);
        var set = DesignTableSet.FromFolder(files.TablesFolder, new List<TableProblem>());
        // The second argument gives the station ids present in the scene. These four have rows and
        // pass; in the next call 500 has none and gives the only problem. Nothing was edited, so
        // no Save is needed.
        Assert.Empty(DesignTableCheck.Check(set, new[] { 1, 100, 200, 402 }));
        var problem = Assert.Single(DesignTableCheck.Check(set, new[] { 1, 500 }));
        Assert.Equal("E3-scene", problem.Rule);
        Assert.Contains("station 500", problem.Message);
    }

    [Fact]
    public void Problems_name_file_row_id_and_field()
    {
        using var files = new TableFiles(copyShipped: true);
        // The speed given to level 2 of station 1 is no improvement on level 1, which breaks
        // E3-better.
        Station(files, 2)["ProductSpeed"] = 5;
        files.Save();
        var set = DesignTableSet.FromFolder(files.TablesFolder, new List<TableProblem>());

        var problem = DesignTableCheck.Check(set).First(p => p.Rule == "E3-better");
        Assert.Equal("Tables/ResourcePointDataConfig.json", problem.File);
        // Row is the position counted from 0, so the second row is 1, while Id is the number in
        // the row itself, 2.
        Assert.Equal(1, problem.Row);
        Assert.Equal(2, problem.Id);
        Assert.Equal("ProductSpeed", problem.Field);
        // Only the part up to the colon is fixed; the explanation after it may be reworded freely.
        Assert.StartsWith("Tables/ResourcePointDataConfig.json Rows[1] (id 2) field 'ProductSpeed': ", problem.ToString());
    }

    [Fact]
    public void Broken_tables_are_reported_when_the_game_loads_them_and_the_game_runs_on()
    {
        using var files = new TableFiles(copyShipped: true);
        // Three kinds of damage in three tables: a field that cannot be read, a rule broken
        // between tables, and below a file that is not JSON at all.
        Station(files, 4)["ProductSpeed"] = "fast";
        Stage(files, 3)["CustomerNeedIDs"]!.AsArray().Add(19);
        files.Save();
        files.WriteText(Levels, "{ \"Rows\": [ oops ] }");
        using var world = new TestWorld(resourcesPath: files.Root);
        world.ExpectError("Design tables: ");
        // This error comes from the lookup of level 1 near the end, which finds nothing because
        // the levels file could not be read.
        world.ExpectError("Get not exist goods in CollectionSystemModel id:1");

        // Fetching this one table sets off the check of the whole set. That is why errors about
        // the stage and level tables are already logged before either has been fetched.
        var tomato = ResourcePointDataConfig.Instance.GetConfigByID(4)!;
        // The unreadable speed falls back to 0 and the row stays. Row 6 in the next line shows
        // that the rest of the table loaded.
        Assert.Equal(0, tomato.ProductSpeed);
        Assert.Equal(4, ResourcePointDataConfig.Instance.GetConfigByID(6)!.FoodID);
        Assert.Contains(world.Errors, e => e.Message.Contains("Tables/ResourcePointDataConfig.json Rows[3] (id 4) field 'ProductSpeed': expects a whole number"));
        Assert.Contains(world.Errors, e => e.Message.Contains("Tables/UnlockDataConfig.json Rows[2] (id 3) field 'CustomerNeedIDs'") && e.Message.Contains("[S-ready-food]"));
        Assert.Contains(world.Errors, e => e.Message.Contains("Tables/LevelDataConfig.json: is not valid JSON"));

        // The check ran once for the whole set, not once per table.
        int reports = world.CountLogs("[S-ready-food]");
        Assert.Equal(4, reports);   // counter, salad machine, and its two raw-material machines
        // Fetching two more tables must leave the number of reports unchanged.
        _ = GoodsConfig.Instance;
        _ = UnlockDataConfig.Instance;
        Assert.Equal(reports, world.CountLogs("[S-ready-food]"));

        Assert.Null(LevelDataConfig.Instance.GetConfigByID(1));
        // The stage table keeps all its 13 rows although stage 3 breaks a rule: the check reports
        // problems but takes nothing out.
        Assert.Equal(13, UnlockDataConfig.Instance.All.Count);
    }
}
