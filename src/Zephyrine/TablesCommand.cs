using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;

namespace Zephyrine;

/// <summary>
/// <c>tables export [BOOK.xlsx]</c> and <c>tables import BOOK.xlsx [--out DIR]</c>: balance the
/// design tables in a spreadsheet, one sheet per table. From a checkout the tables are the
/// repository's <c>src/Game/Resources/Tables</c>; elsewhere the ones beside the binary; with
/// <c>--resources DIR</c> the ones the game would then read, <c>DIR/Tables</c>.
/// </summary>
public static class TablesCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string? resourcesDir = null)
    {
        string? outDir = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Count) outDir = args[++i];
            else rest.Add(args[i]);
        }
        var folder = outDir != null ? Path.GetFullPath(outDir)
            : resourcesDir != null ? Path.Combine(Path.GetFullPath(resourcesDir), DesignTableSet.Folder)
            : TablesTool.DefaultTablesFolder(Directory.GetCurrentDirectory());
        switch (rest.Count > 0 ? rest[0] : "")
        {
            case "export" when rest.Count <= 2:
                return TablesTool.Export(folder, rest.Count == 2 ? rest[1] : TablesTool.DefaultWorkbookName, output);
            case "import" when rest.Count == 2:
                return TablesTool.Import(rest[1], folder, output);
            case "check" when rest.Count == 1:
                return TablesTool.CheckFolder(folder, output);
            default:
                error.WriteLine("usage: tables export [BOOK.xlsx] [--out DIR] | tables import BOOK.xlsx [--out DIR] | tables check [--out DIR]");
                return 2;
        }
    }
}
