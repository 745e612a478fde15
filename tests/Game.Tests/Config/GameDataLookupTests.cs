/*
 * Checks the lookups of the design tables against tables of one to four rows, where a wrong answer
 * is easy to trace. A test builds rows as JSON text with Stage, Station and Food, writes them into
 * a TableFiles folder, and only then opens a TestWorld on that folder through World. The lookups
 * themselves go through the Instance of each table class, so the files must be written before
 * Instance is first used. Tests that provoke a logged error announce it with ExpectError before
 * making the lookup.
 */
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Tests.Config;

/// <summary>The lookups each design table adds, over small tables written for the case.</summary>
public sealed class GameDataLookupTests
{
    /// <summary>
    /// The lists are passed as raw JSON text, so a case can write "[5, -1, 9]" exactly as a table
    /// file would hold it.
    /// </summary>
    private static string Stage(int id, string resources, string powers, string needs = "[1]") =>
        $"{{\"InitID\": {id}, \"UnlockResourceID\": {resources}, \"UnlockPowerID\": {powers}, \"MaxCustomerNumber\": 3, \"CreateCustomerSpeed\": 5, \"CustomerNeedIDs\": {needs}}}";

    /// <summary>
    /// Rows that share a module are the levels of one station, while id names the single row. The
    /// type is the number behind ResourceType: 2 is read back as TakeFoodPoint in the test on
    /// kinds.
    /// </summary>
    private static string Station(int id, int module, int type, int food, string recipe = "[]") =>
        $"{{\"InitID\": {id}, \"ModuleID\": {module}, \"Type\": {type}, \"FoodID\": {food}, \"NameTag\": \"n\", \"ProductSpeed\": 2, \"MaxStorageVolume\": 4, " +
        $"\"UnlockPrice\": 10, \"RowMaterial\": {recipe}, \"TipTag\": \"\", \"IsFocus\": false, \"UnlockPointWay\": 0}}";

    /// <summary>
    /// The name goes into the JSON unescaped, so it must not hold quotes or backslashes.
    /// </summary>
    private static string Food(int id, string name) =>
        $"{{\"FoodName\": \"{name}\", \"Icon\": \"{name.ToLowerInvariant()}\", \"IntID\": {id}, \"Price\": 4, \"SpendTime\": 2}}";

    private static TestWorld World(TableFiles files)
    {
        var world = new TestWorld(resourcesPath: files.Root);
        // These tables hold a few rows and leave other tables out, which the design check reports
        // as problems. It has to be off before a test first touches a table, or its reports would
        // mix with the messages the tests look for.
        DesignTableCheck.RunOnLoad = false;
        return world;
    }

    [Fact]
    public void Offered_resources_leave_out_empty_entries_and_what_is_already_unlocked()
    {
        using var files = new TableFiles();
        files.Write("UnlockDataConfig", Stage(1, "[5, -1, 9]", "[]"), Stage(2, "[11]", "[]"));
        using var world = World(files);
        PlayerDataStorage.SetUnlockedResourceIDs(new List<int> { 5 });

        // Of 5, -1 and 9, the -1 is an empty entry and 5 is already unlocked, which leaves 9.
        // Stage 3 has no row and gives an empty list, not null.
        Assert.Equal(new[] { 9 }, UnlockDataConfig.Instance.GetUnlockResourceModuleByID(1));
        Assert.Empty(UnlockDataConfig.Instance.GetUnlockResourceModuleByID(3));
    }

    [Fact]
    public void Offered_resources_follow_the_unlock_list_plugged_in_as_the_source()
    {
        using var files = new TableFiles();
        files.Write("UnlockDataConfig", Stage(1, "[5, -1, 9]", "[]"));
        using var world = World(files);
        // The plugged-in source takes the place of the stored unlock list: it names 9, so 5 is
        // what remains.
        UnlockDataConfig.UnlockedIdsSource = () => new List<int> { 9 };

        var first = UnlockDataConfig.Instance.GetUnlockResourceModuleByID(1);
        Assert.Equal(new[] { 5 }, first);
        // Adding to the result and asking again shows that the caller gets a list of its own; 77
        // must not turn up in the second answer.
        first.Add(77);
        Assert.Equal(new[] { 5 }, UnlockDataConfig.Instance.GetUnlockResourceModuleByID(1));
    }

    [Fact]
    public void Without_a_stored_unlock_list_every_offered_resource_is_left()
    {
        using var files = new TableFiles();
        files.Write("UnlockDataConfig", Stage(1, "[5, -1, 9]", "[]"));
        using var world = World(files);
        // With nothing stored, the -1 is still dropped but no id counts as unlocked.
        Assert.Equal(new[] { 5, 9 }, UnlockDataConfig.Instance.GetUnlockResourceModuleByID(1));
    }

    [Fact]
    public void Offered_staff_levels_are_those_above_the_current_staff_level()
    {
        using var files = new TableFiles();
        files.Write("UnlockDataConfig", Stage(1, "[]", "[2, 3]"));
        using var world = World(files);
        // Written under the raw preference key before the App model is first used, so that the
        // model starts at level 2.
        Storage.Instance.SetInt("PersistenceData_System.Int32_AppModel_WaiterLevel", 2);

        Assert.Equal(2, App.Instance.Model.WaiterLevel.Value);
        Assert.Equal(new[] { 3 }, UnlockDataConfig.Instance.GetUnlockPowerByID(1));
        // The level is read at each call: at 2 the offer [2, 3] shrinks to [3], and back at 1 both
        // are offered again.
        App.Instance.Model.WaiterLevel.Value = 1;
        Assert.Equal(new[] { 2, 3 }, UnlockDataConfig.Instance.GetUnlockPowerByID(1));
    }

    /// <summary>
    /// The row id is worked out as the first row's id plus level minus 1, whatever order the rows
    /// stand in. The table starts with 11, so level 1 is 11 and level 2 is 12, not the second row,
    /// 10. Level 3 asks for 13, which no row has: the result is null and the missing id is logged.
    /// </summary>
    [Fact]
    public void Station_levels_count_from_the_first_row_in_table_order()
    {
        using var files = new TableFiles();
        files.Write("ResourcePointDataConfig", Station(11, 10, 1, 1), Station(10, 10, 1, 1), Station(12, 10, 1, 1));
        using var world = World(files);
        world.ExpectError("Get not exist goods in CollectionSystemModel id:13");

        var table = ResourcePointDataConfig.Instance;
        Assert.Equal(11, table.GetResourcePointDataByModuleID(10, 1)!.ID);
        Assert.Equal(12, table.GetResourcePointDataByModuleID(10, 2)!.ID);
        Assert.Null(table.GetResourcePointDataByModuleID(10, 3));
    }

    /// <summary>
    /// Level 0 is answered like level 1, with the station's first row. Row 4 belongs to another
    /// module and only fills out the table.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_station_at_a_level_in_a_well_ordered_table(int level, int expectedId)
    {
        using var files = new TableFiles();
        files.Write("ResourcePointDataConfig", Station(1, 1, 1, 1), Station(2, 1, 1, 1), Station(3, 1, 1, 1), Station(4, 4, 1, 4));
        using var world = World(files);
        Assert.Equal(expectedId, ResourcePointDataConfig.Instance.GetResourcePointDataByModuleID(1, level)!.ID);
    }

    /// <summary>
    /// An unknown station gives null at once and logs nothing, unlike a level past the last row of
    /// a known station, which logs the id it missed.
    /// </summary>
    [Fact]
    public void A_station_no_row_names_has_no_level_row()
    {
        using var files = new TableFiles();
        files.Write("ResourcePointDataConfig", Station(1, 1, 1, 1));
        using var world = World(files);
        Assert.Null(ResourcePointDataConfig.Instance.GetResourcePointDataByModuleID(42, 1));
        Assert.Null(ResourcePointDataConfig.Instance.GetResourcePointDataByModuleID(42, 2));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Recipes_map_food_ids_to_quantities_and_point_at_catalogue_records()
    {
        using var files = new TableFiles();
        files.Write("GoodsConfig", Food(7, "Bun"), Food(10, "Patty"), Food(22, "Burger"));
        // One row with an empty recipe and one with two ingredients, so that an empty result can
        // be told from a filled one.
        files.Write("ResourcePointDataConfig",
            Station(7, 7, 1, 7),
            Station(22, 22, 3, 22, "[{\"FoodID\": 7, \"Number\": 1}, {\"FoodID\": 10, \"Number\": 2}]"));
        using var world = World(files);
        var table = ResourcePointDataConfig.Instance;

        Assert.Equal(new Dictionary<int, int> { [7] = 1, [10] = 2 }, table.GetRawMaterials(22));
        Assert.Empty(table.GetRawMaterials(7));
        // An unknown row id gives an empty map, the same answer as a row without ingredients.
        Assert.Empty(table.GetRawMaterials(999));
        var recipe = table.GetConfigByID(22)!.RowMaterial;
        Assert.Equal("Patty", recipe[1].FoodsData.FoodName);
        // The entry holds only a FoodID; its FoodsData is the very record the catalogue returns
        // for 10, not a copy.
        Assert.Same(GoodsConfig.Instance.GetConfigByID(10), recipe[1].FoodsData);
    }

    /// <summary>
    /// The quantities are not added up: entries of 1 and 3 for food 7 give 1, and the second is
    /// reported as an error.
    /// </summary>
    [Fact]
    public void A_recipe_naming_a_food_twice_keeps_the_first_entry_and_is_logged()
    {
        using var files = new TableFiles();
        files.Write("ResourcePointDataConfig", Station(22, 22, 3, 22, "[{\"FoodID\": 7, \"Number\": 1}, {\"FoodID\": 7, \"Number\": 3}]"));
        using var world = World(files);
        world.ExpectError("The recipe of row 22 names food 7 twice");
        Assert.Equal(new Dictionary<int, int> { [7] = 1 }, ResourcePointDataConfig.Instance.GetRawMaterials(22));
    }

    [Fact]
    public void Rows_of_a_kind_come_in_table_order()
    {
        using var files = new TableFiles();
        files.Write("ResourcePointDataConfig", Station(103, 103, 2, 19), Station(1, 1, 1, 1), Station(100, 100, 2, 1), Station(200, 200, 4, 0));
        using var world = World(files);
        var counters = ResourcePointDataConfig.Instance.GetResourcePointDataByType(ResourceType.TakeFoodPoint);
        // The ids come as 103, 100, the order of the file and not of the numbers. A kind without
        // rows gives an empty result.
        Assert.Equal(new[] { 103, 100 }, counters.Select(r => r.ID));
        Assert.Empty(ResourcePointDataConfig.Instance.GetResourcePointDataByType(ResourceType.Cashier));
    }

    [Fact]
    public void Food_machine_recipes_and_foods_by_name()
    {
        using var files = new TableFiles();
        files.Write("GoodsConfig", Food(16, "Potato"), Food(25, "Fries"), Food(26, "Fries"));
        files.Write("FoodProductDataConfig",
            "{\"FoodID\": 25, \"UnlockLabel\": 7, \"ProductSpeed\": 4, \"MaxStorageVolume\": 4, \"RawMaterials\": [{\"FoodID\": 16, \"Number\": 2}], \"UnlockPrice\": 380, \"IntID\": 25}");
        using var world = World(files);
        // Announces the error for food 3, which has no machine row. That lookup still returns an
        // empty map.
        world.ExpectError("Get not exist goods in CollectionSystemModel id:3");

        Assert.Equal(new Dictionary<int, int> { [16] = 2 }, FoodProductDataConfig.Instance.GetRawMaterials(25));
        Assert.Empty(FoodProductDataConfig.Instance.GetRawMaterials(3));
        // Rows 25 and 26 share the name; the first in the table wins. Names are compared with
        // case, so "fries" finds nothing and gives null.
        Assert.Equal(25, GoodsConfig.Instance.GetDataByName("Fries")!.IntID);
        Assert.Null(GoodsConfig.Instance.GetDataByName("fries"));
    }
}
