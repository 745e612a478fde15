using System.Text.Json.Nodes;

namespace Zephyrine.Game.Tests.Config;

/// <summary>
/// A throw-away resources folder for one test: the log switch (so game logs are written), the
/// shipped text tables, and table files written by the test or copied from the shipped tables to
/// be broken on purpose.
/// </summary>
public sealed class TableFiles : IDisposable
{
    public TableFiles(bool copyShipped = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "zephyrine-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TablesFolder);
        File.Copy(Path.Combine(ShippedResources, "LogSwitcher.json"), Path.Combine(Root, "LogSwitcher.json"));
        foreach (var file in Directory.GetFiles(ShippedResources, "strings-*.xml"))
            File.Copy(file, Path.Combine(Root, Path.GetFileName(file)));
        if (copyShipped)
        {
            foreach (var file in Directory.GetFiles(ShippedTables, "*.json"))
                File.Copy(file, Path.Combine(TablesFolder, Path.GetFileName(file)));
        }
    }

    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");
    public static string ShippedTables => Path.Combine(ShippedResources, "Tables");

    /// <summary>The resources folder to hand to the test world.</summary>
    public string Root { get; }

    public string TablesFolder => Path.Combine(Root, "Tables");

    /// <summary>Writes a table file from its rows, given as JSON objects.</summary>
    public void Write(string table, params string[] rows) =>
        File.WriteAllText(Path.Combine(TablesFolder, table + ".json"), "{\"Rows\": [" + string.Join(",", rows) + "]}");

    public void WriteText(string table, string text) => File.WriteAllText(Path.Combine(TablesFolder, table + ".json"), text);

    public string Read(string table) => File.ReadAllText(Path.Combine(TablesFolder, table + ".json"));

    /// <summary>The rows of a table file, to change and save with <see cref="Save"/>.</summary>
    public JsonArray Rows(string table)
    {
        if (!_open.TryGetValue(table, out var node))
        {
            node = JsonNode.Parse(Read(table))!;
            _open[table] = node;
        }
        return node["Rows"]!.AsArray();
    }

    public void Save()
    {
        foreach (var (table, node) in _open) WriteText(table, node.ToJsonString());
        _open.Clear();
    }

    private readonly Dictionary<string, JsonNode> _open = new();

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
