using MiniExcelLibs;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant.Staff;
using Zephyrine.Game.Scenery;

namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// Moves the design tables between their JSON files and a workbook with one sheet per table, so the
/// game can be balanced in a spreadsheet. A sheet is named after its table; its first row says what
/// each column holds, the second names the fields, and the rows follow. Lists are written as
/// "5,-1,9" and recipes as "food:quantity" pairs such as "7:1,10:1".
/// </summary>
public static class TablesTool
{
    public const string DefaultWorkbookName = "DesignTables.xlsx";

    /// <summary>First data row of a sheet (counting from 0): row 0 holds hints, row 1 the field names.</summary>
    public const int FirstDataRow = 2;

    /// <summary>
    /// Where the tables live: src/Game/Resources/Tables of the checkout when <paramref name="currentDirectory"/>
    /// lies in one (found by walking up to Zephyrine.sln), else Resources/Tables beside the binary.
    /// </summary>
    public static string DefaultTablesFolder(string currentDirectory)
    {
        for (var dir = new DirectoryInfo(currentDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zephyrine.sln")))
                return Path.Combine(dir.FullName, "src", "Game", "Resources", "Tables");
        }
        return Path.Combine(AppContext.BaseDirectory, "Resources", "Tables");
    }

    /// <summary>
    /// Writes the table files of <paramref name="tablesFolder"/> from the workbook's sheets, then checks
    /// them. Nothing is written when a sheet has a cell that does not read; a table without a sheet keeps
    /// its file. Returns 0 when everything was written and the check passed, 1 otherwise.
    /// </summary>
    public static int Import(string workbookPath, string tablesFolder, TextWriter output)
    {
        if (!File.Exists(workbookPath))
        {
            output.WriteLine("no such file: " + workbookPath);
            return 1;
        }
        var sheetNames = ExcelReader.SheetNames(workbookPath);
        if (sheetNames.Count == 0)
        {
            output.WriteLine($"{workbookPath}: no sheets could be read");
            return 1;
        }
        var book = Path.GetFileName(workbookPath);
        var problems = new List<TableProblem>();
        var parsed = new List<(string Name, TableFormat Format, List<IConfig?> Rows)>();
        foreach (var (name, recordType) in DesignTableSet.Tables)
        {
            if (!sheetNames.Contains(name))
            {
                output.WriteLine($"note: {book} has no sheet '{name}'; {DesignTableSet.FileOf(name)} is left as it is");
                continue;
            }
            var format = TableFormat.Of(recordType);
            parsed.Add((name, format, ReadSheet(workbookPath, book, name, format, problems)));
        }
        foreach (var sheet in sheetNames.Where(s => DesignTableSet.Tables.All(t => t.Name != s)))
            output.WriteLine($"note: sheet '{sheet}' is not a design table and is skipped");

        if (problems.Any(static p => p.IsError))
        {
            foreach (var p in problems) output.WriteLine(p);
            output.WriteLine("Nothing was written: correct the cells above and import again.");
            return 1;
        }
        Directory.CreateDirectory(tablesFolder);
        foreach (var (name, format, rows) in parsed)
        {
            var path = Path.Combine(tablesFolder, name + ".json");
            File.WriteAllText(path, format.WriteJson(rows));
            output.WriteLine($"wrote {path} ({rows.Count} rows)");
        }
        return CheckFolder(tablesFolder, output);
    }

    /// <summary>Writes a workbook with one sheet per design table from the table files of <paramref name="tablesFolder"/>.</summary>
    public static int Export(string tablesFolder, string workbookPath, TextWriter output)
    {
        var problems = new List<TableProblem>();
        var set = DesignTableSet.FromFolder(tablesFolder, problems);
        var sheets = new Dictionary<string, object>();
        foreach (var (name, recordType) in DesignTableSet.Tables)
        {
            var format = TableFormat.Of(recordType);
            var rows = new List<Dictionary<string, object?>>
            {
                format.Fields.ToDictionary(static f => f.Name, static f => (object?)f.Hint),
                format.Fields.ToDictionary(static f => f.Name, static f => (object?)f.Name),
            };
            int count = 0;
            foreach (var row in set.RowsOf(name))
            {
                if (row == null)
                {
                    output.WriteLine($"note: {DesignTableSet.FileOf(name)} has an empty slot, which a sheet cannot hold; it is left out");
                    continue;
                }
                rows.Add(format.Fields.ToDictionary(static f => f.Name, f => f.ToCell(f.Get(row))));
                count++;
            }
            sheets[name] = rows;
            output.WriteLine($"sheet {name}: {count} rows");
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(workbookPath));
        if (folder != null) Directory.CreateDirectory(folder);
        try
        {
            MiniExcel.SaveAs(workbookPath, sheets, printHeader: false, overwriteFile: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{workbookPath} cannot be written: {e.Message}");
            return 1;
        }
        output.WriteLine("wrote " + workbookPath);
        foreach (var p in problems) output.WriteLine(p);
        return problems.Any(static p => p.IsError) ? 1 : 0;
    }

    /// <summary>Checks the table files of a folder and prints the problems and the pacing estimate.</summary>
    public static int CheckFolder(string tablesFolder, TextWriter output)
    {
        var problems = DesignTableCheck.CheckFolder(tablesFolder);
        foreach (var p in problems) output.WriteLine(p);
        output.WriteLine(StagePacing.Estimate(DesignTableRanges.Clamped(DesignTableSet.FromFolder(tablesFolder, new List<TableProblem>()), new List<TableProblem>())));
        int errors = problems.Count(static p => p.IsError);
        // The game reads Tables/ of its resources folder, with the scene data beside it; a folder of
        // another name is a set of tables on its own (an import's --out).
        var full = Path.GetFullPath(tablesFolder).TrimEnd(Path.DirectorySeparatorChar);
        if (Path.GetFileName(full) == DesignTableSet.Folder) errors += CheckSceneData(Path.GetDirectoryName(full)!, output);
        else output.WriteLine($"note: {full} is not the {DesignTableSet.Folder} folder of a resources folder; the scene layout and the behaviour trees are not checked");
        output.WriteLine(errors > 0 ? $"{errors} problems found." : "The tables pass the check.");
        return errors > 0 ? 1 : 0;
    }

    /// <summary>
    /// Why the game cannot start on the design tables of <paramref name="resourcesRoot"/>, in one line, or
    /// null when it can: the same check as <c>tables check</c>, of which only the problems that leave no
    /// game to play stop it (<see cref="DesignTableCheck.StopsTheGame"/>). The others the game logs as it
    /// loads the tables, and plays on.
    /// </summary>
    public static string? StartRefusal(string resourcesRoot)
    {
        var fatal = DesignTableCheck.CheckFolder(Path.Combine(resourcesRoot, DesignTableSet.Folder))
            .Where(DesignTableCheck.StopsTheGame).ToList();
        if (fatal.Count == 0) return null;
        var more = fatal.Count > 1 ? $" (and {fatal.Count - 1} more; 'tables check' lists them)" : "";
        return $"the design tables leave no game to play: {fatal[0]}{more}";
    }

    /// <summary>
    /// Checks the scene layout and the behaviour trees beside the tables folder (under the same resources root),
    /// as the game does when it reads them; prints each problem with its file and field and returns the number of errors.
    /// </summary>
    public static int CheckSceneData(string resourcesRoot, TextWriter output)
    {
        int errors = 0;
        var layoutFile = Path.Combine(resourcesRoot, RestaurantLayout.FilePath);
        if (!File.Exists(layoutFile))
        {
            output.WriteLine(RestaurantLayout.MissingFileProblem);
            errors++;
        }
        else
        {
            RestaurantLayout.Parse(File.ReadAllText(layoutFile), RestaurantLayout.FilePath, out var problems);
            foreach (var p in problems) output.WriteLine(p);
            errors += problems.Count(static p => p.IsError);
        }
        var aiFolder = Path.Combine(resourcesRoot, "AI");
        if (Directory.Exists(aiFolder))
        {
            var registry = StaffTasks.Register(new Zephyrine.Engine.AI.TaskRegistry());
            foreach (var file in Directory.GetFiles(aiFolder, "*.json").OrderBy(static f => f, StringComparer.Ordinal))
            {
                var source = "AI/" + Path.GetFileName(file);
                Zephyrine.Engine.AI.BehaviourTreeLoader.TryParse(File.ReadAllText(file), source, registry, out var treeErrors);
                foreach (var e in treeErrors) output.WriteLine($"Behaviour tree '{source}': {e}");
                errors += treeErrors.Count;
            }
        }
        return errors;
    }

    private static List<IConfig?> ReadSheet(string workbookPath, string book, string sheet, TableFormat format, List<TableProblem> problems)
    {
        var rows = new List<IConfig?>();
        var cells = ExcelReader.ParseDic(workbookPath, sheet, FirstDataRow);
        var label = $"{book} sheet '{sheet}'";
        if (cells.Count > 0)
        {
            foreach (var field in format.Fields.Where(f => !f.IsList && !cells[0].ContainsKey(f.Name)))
                problems.Add(new TableProblem(label, -1, null, field.Name, "column", "the column is missing (row 2 names the fields)"));
            if (problems.Any(p => p.File == label)) return rows;
        }
        for (int i = 0; i < cells.Count; i++)
        {
            var row = format.NewRow();
            var rowLabel = "row " + (i + FirstDataRow + 1);
            int? id = format.IdField.TryReadCell(cells[i].GetValueOrDefault(format.IdField.Name, ""), out var idValue, out _) ? (int)idValue! : null;
            foreach (var field in format.Fields)
            {
                if (!cells[i].TryGetValue(field.Name, out var text)) continue;
                if (field.TryReadCell(text, out var value, out var message)) field.Set(row, value);
                else problems.Add(new TableProblem(label, i, id, field.Name, "field", message) { RowLabel = rowLabel });
            }
            rows.Add(row);
        }
        return rows;
    }
}
