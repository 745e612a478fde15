/*
 * Exercises the round trip from table files to a workbook and back, the reader beneath it, and the
 * folder check. The tool tests export the shipped tables to Book, often change cells through
 * ReadBook and WriteBook, then import into Out and judge the exit code, the log and the files. The
 * reader tests use a small workbook of their own, built in the constructor. xUnit makes a new
 * instance for each test, so the random temp names keep tests apart, and Dispose clears them away.
 */
using MiniExcelLibs;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;

namespace Zephyrine.Game.Tests.Config;

/// <summary>Balancing in a spreadsheet: exporting the tables to a workbook and importing them back.</summary>
public sealed class TablesToolTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zephyrine-book-" + Guid.NewGuid().ToString("N"));

    public TablesToolTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string Book => Path.Combine(_folder, "Tables.xlsx");
    /// <summary>
    /// The constructor leaves this folder uncreated, so that a test can tell from its absence that
    /// an import wrote nothing.
    /// </summary>
    private string Out => Path.Combine(_folder, "out");

    [Fact]
    public void Export_then_import_gives_back_identical_files()
    {
        var log = new StringWriter();
        Assert.Equal(0, TablesTool.Export(TableFiles.ShippedTables, Book, log));
        Assert.Equal(0, TablesTool.Import(Book, Out, log));

        foreach (var (name, _) in DesignTableSet.Tables)
        {
            var shipped = File.ReadAllText(Path.Combine(TableFiles.ShippedTables, name + ".json"));
            // Compared as text and not as parsed values, so a change in number format, property
            // order or line ends fails too.
            Assert.Equal(shipped, File.ReadAllText(Path.Combine(Out, name + ".json")));
        }
        Assert.Contains("The tables pass the check.", log.ToString());
        Assert.Contains("total: ", log.ToString());
    }

    [Fact]
    public void The_workbook_has_one_sheet_per_table_with_hints_names_and_rows()
    {
        TablesTool.Export(TableFiles.ShippedTables, Book, TextWriter.Null);
        // Order counts here: the sheets must follow the order of DesignTableSet.Tables.
        Assert.Equal(DesignTableSet.Tables.Select(t => t.Name), MiniExcel.GetSheetNames(Book));

        var rows = ExcelReader.ParseDic(Book, "ResourcePointDataConfig", TablesTool.FirstDataRow);
        var salad = rows.Single(r => r["InitID"] == "19");
        // A list of materials is packed into one cell as pairs split by commas, so this station
        // has two entries, 7:1 and 4:1.
        Assert.Equal("7:1,4:1", salad["RowMaterial"]);
        Assert.Equal("Salad", salad["NameTag"]);
        var levels = ExcelReader.ParseDic(Book, "LevelDataConfig", TablesTool.FirstDataRow);
        Assert.Equal("21.5", levels[1]["MoveSpeed"]);
        Assert.Equal("TRUE", levels[1]["IsFocus"]);
        // An empty text arrives as "" and the key is still there, so callers can index a column
        // without testing for it.
        Assert.Equal("", levels[0]["TipTag"]);
        var stages = ExcelReader.ParseDic(Book, "UnlockDataConfig", TablesTool.FirstDataRow);
        Assert.Equal("1,100,200,300", stages[0]["UnlockResourceID"]);
    }

    [Fact]
    public void A_price_changed_in_the_workbook_lands_in_the_table_file()
    {
        TablesTool.Export(TableFiles.ShippedTables, Book, TextWriter.Null);
        var sheets = ReadBook();
        // MiniExcel gives numeric cells back as double, so the ID is compared with 22.0; a boxed
        // int 22 would never be equal. Column C holds the ID and D the price.
        sheets["GoodsConfig"].First(r => Equals(r["C"], 22.0))["D"] = 24;
        WriteBook(sheets);

        Assert.Equal(0, TablesTool.Import(Book, Out, TextWriter.Null));
        var problems = new List<TableProblem>();
        var set = DesignTableSet.FromFolder(Out, problems);
        Assert.Empty(problems);
        Assert.Equal(24, set.Foods.First(f => f!.IntID == 22)!.Price);
    }

    [Fact]
    public void A_cell_that_does_not_read_stops_the_import_and_names_sheet_row_and_column()
    {
        TablesTool.Export(TableFiles.ShippedTables, Book, TextWriter.Null);
        var sheets = ReadBook();
        // The list counts from 0 and includes the hint and name rows: index 5 is sheet row 6, and
        // taking off those two rows gives Rows[3]. The message below must name row 6, as a
        // spreadsheet shows it.
        sheets["ResourcePointDataConfig"][5]["F"] = "fast";   // Rows[3]: ProductSpeed of the tomato machine
        WriteBook(sheets);
        var log = new StringWriter();

        Assert.Equal(1, TablesTool.Import(Book, Out, log));
        Assert.Contains("Tables.xlsx sheet 'ResourcePointDataConfig' row 6 (id 4) field 'ProductSpeed': 'fast' is not a whole number", log.ToString());
        Assert.Contains("Nothing was written", log.ToString());
        // One unreadable cell holds back all tables, not just its own, so the folder must not even
        // exist.
        Assert.False(Directory.Exists(Out));
    }

    [Fact]
    public void Imported_tables_that_break_a_rule_are_written_but_fail_the_check()
    {
        TablesTool.Export(TableFiles.ShippedTables, Book, TextWriter.Null);
        var sheets = ReadBook();
        // Food 14 is one the check insists on. The remaining rows still read well, so the import
        // gets past the cells and only the rule fails.
        sheets["GoodsConfig"].RemoveAll(r => Equals(r["C"], 14.0));
        WriteBook(sheets);
        var log = new StringWriter();

        // The exit code is 1 here as it is for an unreadable cell; what tells the two apart is
        // whether the files were written.
        Assert.Equal(1, TablesTool.Import(Book, Out, log));
        Assert.Contains("[E6-food-14]", log.ToString());
        Assert.True(File.Exists(Path.Combine(Out, "GoodsConfig.json")));
    }

    [Fact]
    public void A_table_without_a_sheet_keeps_its_file()
    {
        TablesTool.Export(TableFiles.ShippedTables, Book, TextWriter.Null);
        var sheets = ReadBook();
        sheets.Remove("FoodProductDataConfig");
        WriteBook(sheets);
        // The folder and the file must be there before the import, or there would be nothing to
        // keep.
        Directory.CreateDirectory(Out);
        var kept = Path.Combine(Out, "FoodProductDataConfig.json");
        File.Copy(Path.Combine(TableFiles.ShippedTables, "FoodProductDataConfig.json"), kept);
        var log = new StringWriter();

        Assert.Equal(0, TablesTool.Import(Book, Out, log));
        Assert.Contains("has no sheet 'FoodProductDataConfig'", log.ToString());
        Assert.Equal(File.ReadAllText(Path.Combine(TableFiles.ShippedTables, "FoodProductDataConfig.json")), File.ReadAllText(kept));
    }

    [Fact]
    public void Importing_a_missing_workbook_says_so()
    {
        var log = new StringWriter();
        var path = Path.Combine(_folder, "nothing.xlsx");
        // Failure is told by the exit code and a log line, not by an exception.
        Assert.Equal(1, TablesTool.Import(path, Out, log));
        Assert.Equal("no such file: " + path, log.ToString().Trim());
    }

    [Fact]
    public void From_a_checkout_the_tables_folder_is_the_one_in_the_sources()
    {
        var inside = Path.Combine(_folder, "repo", "src", "Zephyrine");
        Directory.CreateDirectory(inside);
        // An empty file will do, since only its presence two levels above the starting folder
        // marks the checkout. The expected tables folder is never created, so the path is returned
        // without having to exist.
        File.WriteAllText(Path.Combine(_folder, "repo", "Zephyrine.sln"), "");
        Assert.Equal(Path.Combine(_folder, "repo", "src", "Game", "Resources", "Tables"), TablesTool.DefaultTablesFolder(inside));
        // From the root of the drive there is no parent left to search, so the answer falls back
        // to the tables beside the running program.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources", "Tables"), TablesTool.DefaultTablesFolder(Path.GetPathRoot(_folder)!));
    }

    /// <summary>
    /// Reads the sheets raw, keyed by column letter, with the hint and name rows kept as ordinary
    /// rows so that WriteBook can put them back in place. Query is lazy, so ToList reads the rows
    /// before the same file is overwritten, and each row is copied into a dictionary the test can
    /// edit.
    /// </summary>
    private Dictionary<string, List<Dictionary<string, object?>>> ReadBook() =>
        MiniExcel.GetSheetNames(Book).ToDictionary(s => s, s =>
            MiniExcel.Query(Book, useHeaderRow: false, sheetName: s)
                .Cast<IDictionary<string, object?>>()
                .Select(r => new Dictionary<string, object?>(r))
                .ToList());

    /// <summary>
    /// Without printHeader: false the letters A, B, C would become the first row and push the
    /// hints, names and data down by one. The file already exists from the export, so overwriteFile
    /// is needed as well.
    /// </summary>
    private void WriteBook(Dictionary<string, List<Dictionary<string, object?>>> sheets) =>
        MiniExcel.SaveAs(Book, sheets.ToDictionary(kv => kv.Key, kv => (object)kv.Value), printHeader: false, overwriteFile: true);
}

/// <summary>Reading workbooks: the column names in row 1, data from a chosen row, the end at the first empty first cell.</summary>
public sealed class ExcelReaderTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "zephyrine-excel-" + Guid.NewGuid().ToString("N") + ".xlsx");

    /// <summary>
    /// The rows hold the edge cases: a note above the column names, an empty second cell that must
    /// not end the reading, an empty first cell that must, and a full row after it that must stay
    /// unread. The second sheet shows that a call without a sheet name takes the first.
    /// </summary>
    public ExcelReaderTests()
    {
        var rows = new List<Dictionary<string, object?>>
        {
            Row("notes", "", ""),
            Row("Id", "Name", "Price"),
            Row(1, "Cola", 6),
            Row(2, null, 8.5),
            Row(null, "after the end", 1),
            Row(3, "never read", 1),
        };
        MiniExcel.SaveAs(_path, new Dictionary<string, object> { ["First"] = rows, ["Second"] = new List<Dictionary<string, object?>> { Row("x", "y", "z") } },
            printHeader: false, overwriteFile: true);
    }

    private static Dictionary<string, object?> Row(object? a, object? b, object? c) => new() { ["A"] = a, ["B"] = b, ["C"] = c };

    public void Dispose() => File.Delete(_path);

    [Fact]
    public void ParseDic_maps_column_names_to_cell_texts_until_the_first_empty_first_cell()
    {
        // The start row counts from 0: index 2 is the third row, just below the names at index 1.
        var rows = ExcelReader.ParseDic(_path, 2);
        Assert.Equal(2, rows.Count);
        Assert.Equal(new Dictionary<string, string> { ["Id"] = "1", ["Name"] = "Cola", ["Price"] = "6" }, rows[0]);
        Assert.Equal(new Dictionary<string, string> { ["Id"] = "2", ["Name"] = "", ["Price"] = "8.5" }, rows[1]);
    }

    [Fact]
    public void Parse_gives_the_first_cells_of_each_row()
    {
        var rows = ExcelReader.Parse(_path, 1, 2);
        // The last argument is the number of columns, so Price is cut off at 2.
        Assert.Equal(new[] { new List<string> { "Id", "Name" }, new List<string> { "1", "Cola" }, new List<string> { "2", "" } }, rows);
        // Asking for 4 columns where the sheet has 3 pads the row with an empty text.
        Assert.Equal(new[] { "1", "Cola", "6", "" }, ExcelReader.Parse(_path, 2, 4)[0]);
    }

    [Fact]
    public void A_missing_workbook_is_logged_and_reads_as_nothing()
    {
        using var world = new TestWorld();
        var missing = Path.Combine(Path.GetTempPath(), "no-such-book.xlsx");
        world.ExpectError("Excel文件不存在：" + missing);

        Assert.Empty(ExcelReader.ParseDic(missing, 2));
        Assert.Empty(ExcelReader.Parse(missing, 2, 3));
        // Two calls, two log entries: each read reports the missing file itself.
        Assert.Equal(2, world.CountLogs("Excel文件不存在：" + missing));
    }

    [Fact]
    public void The_check_reads_the_layout_and_the_behaviour_trees_beside_the_tables()
    {
        var root = Path.Combine(Path.GetTempPath(), "zephyrine-check-" + Guid.NewGuid().ToString("N"), "Resources");
        // Root ends in a Resources folder inside a uniquely named one, so its parent is what has
        // to be deleted.
        try { CheckSceneDataIn(root); }
        finally { Directory.Delete(Path.GetDirectoryName(root)!, recursive: true); }
    }

    /// <summary>
    /// Checks the same folder twice, first with good copies and then with a broken layout and tree,
    /// so the failure can only come from those two files. CheckFolder is given just the Tables
    /// folder and finds Scenes and AI beside it.
    /// </summary>
    private static void CheckSceneDataIn(string root)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Tables"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "AI"));
        foreach (var file in Directory.GetFiles(TableFiles.ShippedTables, "*.json")) File.Copy(file, Path.Combine(root, "Tables", Path.GetFileName(file)));
        File.Copy(Path.Combine(shipped, "Scenes", "Restaurant.json"), Path.Combine(root, "Scenes", "Restaurant.json"));
        // The AI folder is still empty at this point, and the check passes without a tree file.
        Assert.Equal(0, TablesTool.CheckFolder(Path.Combine(root, "Tables"), TextWriter.Null));

        // 1e30 is valid JSON and fits a float, so it is the check that must refuse it and not the
        // parser. Replace does nothing when the text is not found, so moving this machine in the
        // shipped layout means changing the text here.
        var layout = File.ReadAllText(Path.Combine(shipped, "Scenes", "Restaurant.json")).Replace("[-11.4, 0, 7.9]", "[1e30, 0, 7.9]", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(root, "Scenes", "Restaurant.json"), layout);
        // Renames the declaration only, which leaves the uses of Source in the tree without one.
        var tree = File.ReadAllText(Path.Combine(shipped, "AI", "Staff.json")).Replace("\"Source\": {", "\"Origin\": {", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(root, "AI", "Staff.json"), tree);

        var log = new StringWriter();
        Assert.Equal(1, TablesTool.CheckFolder(Path.Combine(root, "Tables"), log));
        // Both faults must appear in one log, so the check may not stop at the first.
        Assert.Contains("Layout Scenes/Restaurant.json, field Machines[0].Position", log.ToString());
        Assert.Contains("Behaviour tree 'AI/Staff.json'", log.ToString());
        Assert.Contains("variable 'Source', which \"variables\" does not declare", log.ToString());
    }
}
