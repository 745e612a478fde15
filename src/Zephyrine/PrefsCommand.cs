using System.Globalization;
using Microsoft.Data.Sqlite;
using Zephyrine.Engine.Storage;

namespace Zephyrine;

/// <summary>
/// <c>prefs dump</c> and <c>prefs get KEY</c>: read the save database without starting the game. Read-only: the file
/// is never created, changed or moved aside, also while the game runs on the same folder. Damage is reported on
/// stderr with exit status 1 (the readable keys are still printed when only some rows are unreadable).
/// </summary>
public static class PrefsCommand
{
    public static int Run(string dataDir, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0 || (args[0] != "dump" && args[0] != "get") || (args[0] == "get" && args.Count != 2))
        {
            error.WriteLine("usage: prefs dump | prefs get KEY");
            return 2;
        }
        if (!File.Exists(Path.Combine(dataDir, PrefsStore.FileName)))
        {
            error.WriteLine($"no save database in {dataDir}");
            return 1;
        }

        var unreadable = new List<string>();
        IReadOnlyList<PrefEntry> entries;
        try
        {
            entries = PrefsStore.ReadFile(dataDir, unreadable);
        }
        catch (PrefsFileDamagedException damaged)
        {
            error.WriteLine($"{damaged.Message}; nothing was changed (the game keeps it aside when it next starts)");
            return 1;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot read the save database in {dataDir}: {ex.Message}");
            return 1;
        }

        int status = 0;
        if (unreadable.Count > 0)
        {
            error.WriteLine($"the save database in {dataDir} has {unreadable.Count} unreadable row(s):");
            foreach (var row in unreadable) error.WriteLine("  " + row);
            status = 1;
        }

        if (args[0] == "dump")
        {
            foreach (var entry in entries) output.WriteLine(Format(entry));
            return status;
        }
        var key = args[1];
        foreach (var entry in entries)
            if (entry.Key == key)
            {
                output.WriteLine(Format(entry));
                return status;
            }
        error.WriteLine($"no key '{key}'");
        return 1;
    }

    private static string Format(PrefEntry e) => e.Kind switch
    {
        PrefKind.Int => $"{e.Key}\tint\t{e.IntValue.ToString(CultureInfo.InvariantCulture)}",
        PrefKind.Float => $"{e.Key}\tfloat\t{e.FloatValue.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{e.Key}\tstring\t{e.StringValue}",
    };
}
