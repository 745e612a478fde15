/*
 * Puts damaged, oversized or out-of-range data into the preference store and checks what the game
 * makes of it. The lists go through Storage.GetList, which keeps usable ids, warns once and sets
 * damaged text aside under a suffixed key. Single numbers go through AppModel, which corrects them
 * when it is built or in CheckAgainstTables. Tests write to the store first and read through the
 * game's code afterwards, because models load their values when they are built. Restarts show what
 * has really reached the disk.
 */
using Microsoft.Data.Sqlite;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Tests.Shell;

/// <summary>Values read back from a save that was damaged or edited by hand: kept where readable, corrected where not.</summary>
public class StoredValueTests
{
    /// <summary>
    /// The full keys are spelled out instead of being built, so a change in how keys are formed
    /// shows up as a failure here.
    /// </summary>
    private const string MoneyKey = "PersistenceData_System.Int32_AppModel_MoneyNumber";
    private const string StageKey = "PersistenceData_System.Int32_AppModel_UnlockFactoryNumber";
    private const string RegisterKey = "PersistenceData_System.Int32_AppModel_CashRegisterMoneyNumber";
    private const string LevelKey = "PersistenceData_System.Int32_AppModel_WaiterLevel";

    /// <summary>
    /// Looked up on each use so that it follows the current runtime; a reference kept across a
    /// Restart could point to the store of the earlier run.
    /// </summary>
    private static PrefsStore Store => Runtime.Current.Prefs;

    [Fact]
    public void A_damaged_list_keeps_its_readable_entries_and_its_original_text_survives_a_restart()
    {
        using var world = new TestWorld();
        // Two entries survive: 1 and 100. Of the rest, 'abc' is no number, one piece is empty,
        // 999999 is a number but no known id, and -4 is not positive.
        const string damaged = "1,abc,,999999,-4,100";
        Store.SetString(PlayerDataStorage.UnlockedResourceKey, damaged);

        Assert.Equal([1, 100], PlayerDataStorage.GetUnlockedResourceIDs());
        string warning = Assert.Single(world.Warnings, w => w.Message.Contains("Stored list", StringComparison.Ordinal)).Message;
        Assert.Contains("'UnlockedResourceKey'", warning, StringComparison.Ordinal);
        foreach (var token in new[] { "'abc'", "''", "'999999'", "'-4'" }) Assert.Contains(token, warning, StringComparison.Ordinal);

        // Read again (as the unlock controller does) before anything is written back: still one copy aside.
        Assert.Equal([1, 100], PlayerDataStorage.GetUnlockedResourceIDs());
        var backups = Store.Snapshot().Where(e => e.Key.StartsWith("UnlockedResourceKey" + Storage.DamagedSuffix, StringComparison.Ordinal)).ToList();
        // Two reads of the same damaged text must leave a single copy, or each start of the game
        // would add another.
        Assert.Equal(damaged, Assert.Single(backups).StringValue);
        // The warning names the key of the copy, so whoever reads the log can find the original
        // text.
        Assert.Contains(backups[0].Key, warning, StringComparison.Ordinal);

        // The game writes the shortened list back; the original is on disk beside it.
        PlayerDataStorage.SetUnlockedResourceIDs([1, 100]);
        world.Restart();
        Assert.Equal("1,100", Store.GetString(PlayerDataStorage.UnlockedResourceKey));
        Assert.Equal(damaged, Store.GetString(backups[0].Key));
    }

    /// <summary>
    /// A space before a number is accepted, so "100, 200,x" loses just the x. In "2,0,9999" the 0
    /// is not positive and 9999 is no known level. When nothing is left, the result is null and not
    /// an empty list.
    /// </summary>
    public static TheoryData<string, string, int[]?> Lists => new()
    {
        { PlayerDataStorage.CurrentResourceUnlockingKey, "100, 200,x", [100, 200] },
        { PlayerDataStorage.CurrentPowerUnlockingKey, "2,0,9999", [2] },
        { PlayerDataStorage.UnlockedResourceKey, "abc", null },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_stored_list_drops_only_what_is_not_a_known_id(string key, string stored, int[]? expected)
    {
        using var world = new TestWorld();
        Store.SetString(key, stored);
        // The filter depends on the key: power ids are looked up in the level table, the other two
        // lists in the resource point table. An id missing from its table is treated like
        // unreadable text.
        var read = Storage.Instance.GetList(key, id => id > 0 && (key == PlayerDataStorage.CurrentPowerUnlockingKey
            ? LevelDataConfig.Instance.TryGetConfigByID(id, out _) : ResourcePointDataConfig.Instance.TryGetConfigByID(id, out _)));
        Assert.Equal(expected, read?.ToArray());
        Assert.Single(world.Warnings, w => w.Message.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.Contains(Store.Snapshot(), e => e.Key.StartsWith(key + Storage.DamagedSuffix, StringComparison.Ordinal) && e.StringValue == stored);
    }

    [Fact]
    public void A_ten_megabyte_unlock_list_is_read_bounded_once_per_id_and_the_save_shrinks_back()
    {
        using var world = new TestWorld();
        int[] rows = [.. ResourcePointDataConfig.Instance.All.Select(static r => r.ID)];
        // The loop below picks rows with i % 4, so fewer than four rows would end in an index
        // error there.
        Assert.True(rows.Length >= 4);
        // Five million pieces: four station rows over and over, with a piece of junk now and then.
        var text = new System.Text.StringBuilder(10_000_000);
        for (int i = 0; text.Length < 10_000_000; i++)
        {
            if (text.Length > 0) text.Append(',');
            // Pieces 999, 1999 and so on are junk. The first four pieces are the four rows in
            // order, and that is the order the read must return, since repeats are dropped after
            // the first sighting.
            text.Append(i % 1000 == 999 ? "junk" : rows[i % 4].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Store.SetString(PlayerDataStorage.UnlockedResourceKey, text.ToString());
        // The restart brings the long text to disk, so that the size taken next is that of the
        // grown save. It is used in the failure message alone.
        world.Restart();
        long grown = SaveBytes(world);

        var read = PlayerDataStorage.GetUnlockedResourceIDs();
        Assert.Equal(rows.Take(4), read);

        // One warning, of a readable length, counting what it dropped rather than listing it.
        var warning = Assert.Single(world.Warnings, w => w.Message.Contains("Stored list", StringComparison.Ordinal)).Message;
        Assert.Contains("'junk'", warning, StringComparison.Ordinal);
        Assert.Contains("repeated ids", warning, StringComparison.Ordinal);
        // No log line may carry the stored text itself, which would be ten million characters
        // long.
        Assert.All(world.Logs, l => Assert.True(l.Message.Length < 2048, $"a log line of {l.Message.Length} characters"));

        // The copy kept aside is cut to its cap; the game writes the short list back.
        var backup = Assert.Single(Store.Snapshot(), e => e.Key.StartsWith(PlayerDataStorage.UnlockedResourceKey + Storage.DamagedSuffix, StringComparison.Ordinal));
        // The copy is the start of the text up to the cap, so for a text this long the end is not
        // kept.
        Assert.Equal(text.ToString(0, Storage.MaxKeptAsideChars), backup.StringValue);
        PlayerDataStorage.SetUnlockedResourceIDs(read!);
        world.Restart();
        world.Restart();
        Assert.Equal(rows.Take(4), PlayerDataStorage.GetUnlockedResourceIDs());
        // The limit is 262,144 bytes, against ten million characters before, so the space must
        // really have been given back and not just marked as free.
        Assert.True(SaveBytes(world) < 256 * 1024, $"the save is {SaveBytes(world)} bytes on disk (it had grown to {grown})");
    }

    /// <summary>
    /// SQLite may hold recent writes in the "-wal" file beside the database, so both sizes are
    /// added. A missing file is skipped first, because asking for its length would throw.
    /// </summary>
    private static long SaveBytes(TestWorld world) =>
        new[] { "", "-wal" }.Select(s => new FileInfo(Path.Combine(world.DataPath, PrefsStore.FileName + s))).Where(f => f.Exists).Sum(f => f.Length);

    /// <summary>
    /// Repeats alone lose no information, so "3,1,3,3,1,2" becomes 3, 1, 2 in order of first sight
    /// and no copy is made. In the second case the last ten ids fall away. In the third the text is
    /// four characters over the limit, and the long run of sevens gives no id. Both of these lose
    /// data, so the text is kept.
    /// </summary>
    public static TheoryData<string, string, int[], bool> Repeats => new()
    {
        // case, stored text, ids read, whether the text is kept aside
        { "ids repeated, nothing else wrong", "3,1,3,3,1,2", [3, 1, 2], false },
        { "more ids than a list holds", string.Join(",", Enumerable.Range(1, Storage.MaxListEntries + 10)), [.. Enumerable.Range(1, Storage.MaxListEntries)], true },
        { "a list longer than is read", "1,2," + new string('7', Storage.MaxListChars), [1, 2], true },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_list_holds_each_id_once_and_no_more_than_it_can(string name, string stored, int[] expected, bool keptAside)
    {
        using var world = new TestWorld();
        Store.SetString("L", stored);
        Assert.Equal(expected, Storage.Instance.GetList("L"));
        // Even the harmless repeats give a warning, and it stays short however long the stored
        // text is.
        var warning = Assert.Single(world.Warnings, w => w.Message.Contains("'L'", StringComparison.Ordinal)).Message;
        Assert.True(warning.Length < 2048, $"{name}: a warning of {warning.Length} characters");
        Assert.Equal(keptAside, Store.Snapshot().Any(e => e.Key.StartsWith("L" + Storage.DamagedSuffix, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_list_is_written_once_per_id()
    {
        using var world = new TestWorld();
        // Repeats are removed on writing as well, and the first position of each id is kept.
        Storage.Instance.SetList("L", [5, 6, 5, 5, 7]);
        Assert.Equal("5,6,7", Store.GetString("L"));
    }

    [Fact]
    public void At_most_a_few_damaged_copies_of_a_list_are_kept()
    {
        using var world = new TestWorld();
        for (int i = 0; i < Storage.MaxKeptAsideCopies + 3; i++)
        {
            // The number at the end makes each text different, so each pass asks for a new copy
            // instead of finding one that already exists.
            Store.SetString("L", "1,bad" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal([1], Storage.Instance.GetList("L"));
        }
        var copies = Store.Snapshot().Where(e => e.Key.StartsWith("L" + Storage.DamagedSuffix, StringComparison.Ordinal)).Select(e => e.StringValue).ToList();
        Assert.Equal(Storage.MaxKeptAsideCopies, copies.Count);
        // The last pass has i = MaxKeptAsideCopies + 2. Its text must be among the copies while
        // their number stays at the cap, so an older one has to make room.
        Assert.Contains("1,bad" + (Storage.MaxKeptAsideCopies + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), copies);
    }

    /// <summary>How a value is put in the store by hand before the model reads it.</summary>
    public static TheoryData<string, string, string, int, string> StoredValues => new()
    {
        // key, kind, stored, expected, text the warning shows
        { MoneyKey, "int", "-3", 0, "-3" },
        { MoneyKey, "text", "abc", 120, "the text 'abc'" },
        { MoneyKey, "text", "500", 500, "the text '500'" },
        { MoneyKey, "float", "2.5", 120, "the float 2.5" },
        { RegisterKey, "int", "-40", 0, "-40" },
        { StageKey, "int", "-3", 1, "-3" },
        { StageKey, "int", "999", 13, "999" },
        { LevelKey, "int", "0", 1, "0" },
        { LevelKey, "int", "50", 8, "50" },
    };

    /// <summary>
    /// Numbers out of range go to the nearest limit: money of -3 becomes 0, stage 999 becomes 13
    /// and level 50 becomes 8. A value that cannot be read as an integer, such as 'abc' or 2.5,
    /// falls back to the default of 120. The text '500' is a readable number and is kept as 500.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_out_of_its_meaning_is_corrected_with_a_warning(string key, string kind, string stored, int expected, string shown)
    {
        using var world = new TestWorld();
        // The entry is written with the kind under test, so a text or a float can stand where the
        // model expects an integer.
        switch (kind)
        {
            case "int": Store.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "float": Store.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: Store.SetString(key, stored); break;
        }
        var model = new AppModel();
        model.CheckAgainstTables();

        var value = key switch { MoneyKey => model.MoneyNumber, StageKey => model.UnlockModuleID, RegisterKey => model.CashRegisterMoneyNumber, _ => model.WaiterLevel };
        Assert.Equal(expected, value.Value);
        // The corrected value is written back as an integer, so the store and the model agree
        // again.
        Assert.Equal(PrefKind.Int, Store.KindOf(key));
        Assert.Equal(expected, Store.GetInt(key));
        var warning = Assert.Single(world.Warnings, w => w.Message.Contains(key, StringComparison.Ordinal)).Message;
        Assert.Contains(shown, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_values_are_read_without_a_word()
    {
        using var world = new TestWorld();
        Store.SetInt(MoneyKey, 5000);
        // 13 is the highest stage the correction allows, so this also checks that the limit itself
        // is accepted without a warning.
        Store.SetInt(StageKey, 13);
        var model = new AppModel();
        model.CheckAgainstTables();
        Assert.Equal(5000, model.MoneyNumber.Value);
        Assert.Equal(13, model.UnlockModuleID.Value);
        Assert.DoesNotContain(world.Warnings, w => w.Message.Contains("PersistenceData_", StringComparison.Ordinal));
    }

    [Fact]
    public void Money_kept_as_a_blob_is_named_in_the_warning_and_the_game_starts_with_the_default()
    {
        using var world = new TestWorld();
        Store.SetInt(MoneyKey, 900);
        world.Restart(); // the row is on disk
        // The runtime is shut before a second connection edits the same file.
        Runtime.Reset();
        var file = Path.Combine(world.DataPath, PrefsStore.FileName);
        // With pooling on, the library could keep the file open after the connection is disposed,
        // so it is turned off before the world opens the file again.
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // SQLite accepts a blob in an ordinary integer column, so this row is valid to the
            // database but not to the game. The stored 900 is lost, and the model falls back to
            // 120.
            command.CommandText = $"UPDATE prefs SET ivalue = x'00ff00' WHERE key = '{MoneyKey}'";
            Assert.Equal(1, command.ExecuteNonQuery());
        }
        world.Restart();
        var model = new AppModel();
        Assert.Equal(120, model.MoneyNumber.Value);
        Assert.Contains(world.Warnings, w => w.Message.Contains($"'{MoneyKey}'", StringComparison.Ordinal) && w.Message.Contains("blob", StringComparison.Ordinal));
    }

    [Fact]
    public void Sums_at_the_integer_limit_stay_there()
    {
        using var world = new TestWorld();
        var model = new AppModel();
        model.MoneyNumber.Value = int.MaxValue - 1;
        // The true sum is one above the largest int. Plain addition would wrap round to a huge
        // debt, so Add must stop at the limit.
        model.MoneyNumber.Add(2);
        Assert.Equal(int.MaxValue, model.MoneyNumber.Value);
        model.CashRegisterMoneyNumber.Value = int.MaxValue;
        model.CashRegisterMoneyNumber.Add(35);
        Assert.Equal(int.MaxValue, model.CashRegisterMoneyNumber.Value);

        var currency = new AppCurrencyModel();
        currency.RewardCoin(int.MaxValue, "test");
        currency.RewardCoin(10, "test");
        Assert.Equal(int.MaxValue, currency.CoinNum);
        // Consuming int.MinValue means adding 2,147,483,648, and that number does not fit in an
        // int. Negating it as an int would give the same negative value back, so the sum has to be
        // limited without that step.
        currency.ConsumeCoin(int.MinValue);
        Assert.Equal(int.MaxValue, currency.CoinNum);
    }
}
