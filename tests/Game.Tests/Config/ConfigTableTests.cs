/*
 * Writes small JSON tables into a TableFiles folder, points a TestWorld at that folder and fetches
 * the tables through the static Instance of a config class. The first fetch reads the file named
 * after the class, and later fetches return the same table until FreeInstance is called or a new
 * TestWorld starts. The tests then compare the rows, the id lookups and the logged messages. Each
 * one switches DesignTableCheck.RunOnLoad off after creating its world and before the first fetch,
 * so that only the messages of the table itself are under test.
 */
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Tests.Config;

/// <summary>The generic table: loading by class name, the id map, and its errors.</summary>
public sealed class ConfigTableTests
{
    /// <summary>
    /// The id follows this text directly in the log. Counting the bare text finds a miss of any id,
    /// while adding "99" narrows it to that one.
    /// </summary>
    private const string Missing = "Get not exist goods in CollectionSystemModel id:";

    /// <summary>
    /// Builds one complete row as JSON; the doubled braces print as single ones. The id is joined
    /// to the name, so Food(3, "First") has the FoodName "First3" and two rows with the same id can
    /// still be told apart.
    /// </summary>
    private static string Food(int id, string name = "Food") =>
        $"{{\"FoodName\": \"{name}{id}\", \"Icon\": \"i\", \"IntID\": {id}, \"Price\": 2, \"SpendTime\": 1}}";

    [Fact]
    public void Repeated_ids_keep_the_first_row_and_are_reported_on_every_fetch()
    {
        using var files = new TableFiles();
        files.Write("GoodsConfig", Food(3, "First"), Food(5), Food(3, "Second"));
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;
        // Announced before the fetch that logs it.
        world.ExpectError("config with same ID: 3");

        var table = GoodsConfig.Instance;
        Assert.Equal("First3", table.GetConfigByID(3)!.FoodName);
        Assert.Equal(1, world.CountLogs("Zephyrine.Game.Config.GoodsData config with same ID: 3"));
        // The table is cached by now, yet fetching it again repeats the report, so the count goes
        // from 1 to 2.
        _ = GoodsConfig.Instance;
        Assert.Equal(2, world.CountLogs("Zephyrine.Game.Config.GoodsData config with same ID: 3"));
        // All keeps both rows with id 3, in file order. Only the lookup by id settles on the first
        // of them.
        Assert.Equal(new[] { 3, 5, 3 }, table.All.Select(r => r.ID));
    }

    [Fact]
    public void A_missing_id_is_logged_by_GetConfigByID_but_not_by_TryGetConfigByID()
    {
        using var files = new TableFiles();
        files.Write("GoodsConfig", Food(1));
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;
        world.ExpectError(Missing + "99");

        var table = GoodsConfig.Instance;
        // The silent lookup goes first: a count of 0 right after it shows that it logs nothing,
        // and the single message counted later must then come from GetConfigByID.
        Assert.False(table.TryGetConfigByID(99, out _));
        Assert.Equal(0, world.CountLogs(Missing));
        Assert.Null(table.GetConfigByID(99));
        Assert.Equal(1, world.CountLogs(Missing + "99"));
        Assert.True(table.TryGetConfigByID(1, out var food));
        Assert.Equal("Food1", food.FoodName);
    }

    [Fact]
    public void An_empty_slot_is_reported_with_its_index_on_every_fetch_and_the_rest_works()
    {
        using var files = new TableFiles();
        files.Write("GoodsConfig", Food(1), "null", Food(2));
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;
        world.ExpectError("ScriptableConfigGroup [GoodsConfig]'s 1 item is null.");

        // Three slots were written and two rows remain, since the null is dropped. The message
        // counts slots from 0, so the middle one is item 1.
        Assert.Equal(2, GoodsConfig.Instance.All.Count);
        _ = GoodsConfig.Instance;
        Assert.Equal(2, world.CountLogs("ScriptableConfigGroup [GoodsConfig]'s 1 item is null."));
        // This is a third fetch and may log again, which is why the messages are counted before
        // it.
        Assert.NotNull(GoodsConfig.Instance.GetConfigByID(2));
    }

    [Fact]
    public void A_missing_table_file_gives_an_empty_table_with_a_warning()
    {
        using var files = new TableFiles();
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;
        // The expected error comes from looking up id 1 in the empty table below. The missing file
        // itself gives only a warning.
        world.ExpectError(Missing + "1");

        var table = LevelDataConfig.Instance;
        Assert.Contains(world.Warnings, w => w.Message.Contains("No instance of LevelDataConfig found, using default values"));
        Assert.Empty(table.All);
        Assert.Null(table.GetConfigByID(1));
        // The empty table is cached like a loaded one: the second fetch returns the same object
        // and the warning count stays at 1.
        Assert.Same(table, LevelDataConfig.Instance);
        Assert.Equal(1, world.CountLogs("No instance of LevelDataConfig"));
    }

    [Fact]
    public void FreeInstance_makes_the_next_fetch_read_the_file_again()
    {
        using var files = new TableFiles();
        files.Write("GoodsConfig", Food(1));
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;

        var before = GoodsConfig.Instance;
        // The file now has two rows, but the cached table is still returned until FreeInstance
        // drops it.
        files.Write("GoodsConfig", Food(1), Food(2));
        Assert.Same(before, GoodsConfig.Instance);
        GoodsConfig.FreeInstance();
        var after = GoodsConfig.Instance;
        Assert.NotSame(before, after);
        Assert.Equal(2, after.All.Count);
    }

    [Fact]
    public void A_new_runtime_forgets_the_cached_table()
    {
        using var files = new TableFiles();
        files.Write("GoodsConfig", Food(1));
        // The block disposes the first world before the second is created. A cache that outlived
        // it would still hold one row, and the count of 2 at the end would fail.
        using (new TestWorld(resourcesPath: files.Root))
        {
            DesignTableCheck.RunOnLoad = false;
            Assert.Single(GoodsConfig.Instance.All);
        }
        files.Write("GoodsConfig", Food(1), Food(2));
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;
        Assert.Equal(2, GoodsConfig.Instance.All.Count);
    }

    [Fact]
    public void A_broken_row_is_reported_with_file_row_id_and_field_and_the_rest_of_the_table_loads()
    {
        using var files = new TableFiles();
        // Row indexes in the messages count from 0: Rows[1] has text for a number, Rows[2] lacks
        // Price and has an unknown field, Rows[3] has no id. The first and last rows are good and
        // show that loading goes on around the broken ones.
        files.Write("GoodsConfig",
            Food(1),
            "{\"FoodName\": \"Soup\", \"Icon\": \"soup\", \"IntID\": 2, \"Price\": \"cheap\", \"SpendTime\": 3}",
            "{\"FoodName\": \"Tea\", \"Icon\": \"tea\", \"IntID\": 3, \"SpendTime\": 3, \"Colour\": \"green\"}",
            "{\"FoodName\": \"Nameless\", \"Price\": 4}",
            Food(5));
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;
        // This fragment is common to all the errors expected here, so one announcement covers
        // them.
        world.ExpectError("Tables/GoodsConfig.json");

        var table = GoodsConfig.Instance;
        Assert.Contains(world.Errors, e => e.Message.Contains("Tables/GoodsConfig.json Rows[1] (id 2) field 'Price': expects a whole number, found the text \"cheap\""));
        Assert.Contains(world.Errors, e => e.Message.Contains("Tables/GoodsConfig.json Rows[2] (id 3) field 'Price': is missing"));
        Assert.Contains(world.Warnings, w => w.Message.Contains("Rows[2] (id 3) field 'Colour'"));
        Assert.Contains(world.Errors, e => e.Message.Contains("Tables/GoodsConfig.json Rows[3] field 'IntID': the id is missing; the row is left out"));

        // A bad field costs only that field, so ids 2 and 3 stay in the table. A row without an id
        // is left out, having nothing to be looked up by.
        Assert.Equal(new[] { 1, 2, 3, 5 }, table.All.Select(r => r.ID));
        // The unreadable price becomes 0, while the name and the time of the same row keep their
        // values.
        Assert.Equal(0, table.GetConfigByID(2)!.Price);
        Assert.Equal("Soup", table.GetConfigByID(2)!.FoodName);
        Assert.Equal(3, table.GetConfigByID(2)!.SpendTime);
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON with an array at the top, and a key in the wrong
    /// case: "rows" is not accepted for "Rows".
    /// </summary>
    [Theory]
    [InlineData("{ \"Rows\": [ {\"IntID\": 1,, ] }", "is not valid JSON (line 1")]
    [InlineData("[1, 2, 3]", "expects {\"Rows\": [ ... ]}")]
    [InlineData("{\"rows\": []}", "expects {\"Rows\": [ ... ]}")]
    public void An_unreadable_file_is_reported_and_the_table_starts_empty(string text, string message)
    {
        using var files = new TableFiles();
        files.WriteText("GoodsConfig", text);
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;
        world.ExpectError("Tables/GoodsConfig.json: " + message);

        Assert.Empty(GoodsConfig.Instance.All);
        Assert.Contains(world.Errors, e => e.Message.Contains("Tables/GoodsConfig.json: " + message));
        // After the error, an unreadable file ends in the same warning and empty table as a
        // missing one.
        Assert.Contains(world.Warnings, w => w.Message.Contains("No instance of GoodsConfig found"));
    }

    [Fact]
    public void List_fields_may_be_left_out_and_start_empty()
    {
        using var files = new TableFiles();
        // The row leaves out its three list fields. Unlike a missing number such as Price, which
        // is an error, a missing list loads as an empty one without any error.
        files.Write("UnlockDataConfig", "{\"InitID\": 1, \"MaxCustomerNumber\": 3, \"CreateCustomerSpeed\": 5}");
        using var world = new TestWorld(resourcesPath: files.Root);
        DesignTableCheck.RunOnLoad = false;

        var stage = UnlockDataConfig.Instance.GetConfigByID(1)!;
        Assert.Empty(stage.UnlockResourceID);
        Assert.Empty(stage.UnlockPowerID);
        Assert.Empty(stage.CustomerNeedIDs);
        Assert.Empty(world.Errors);
    }
}
