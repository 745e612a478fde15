using System.Globalization;
using Zephyrine.Engine.Storage;

namespace Zephyrine;

/// <summary><c>prefs dump</c> and <c>prefs get KEY</c>: read the save database without starting the game.</summary>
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
        using var store = PrefsStore.Open(dataDir);
        if (args[0] == "dump")
        {
            foreach (var entry in store.Snapshot()) output.WriteLine(Format(entry));
            return 0;
        }
        var key = args[1];
        var kind = store.KindOf(key);
        if (kind == null)
        {
            error.WriteLine($"no key '{key}'");
            return 1;
        }
        foreach (var entry in store.Snapshot())
            if (entry.Key == key) output.WriteLine(Format(entry));
        return 0;
    }

    private static string Format(PrefEntry e) => e.Kind switch
    {
        PrefKind.Int => $"{e.Key}\tint\t{e.IntValue.ToString(CultureInfo.InvariantCulture)}",
        PrefKind.Float => $"{e.Key}\tfloat\t{e.FloatValue.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{e.Key}\tstring\t{e.StringValue}",
    };
}
