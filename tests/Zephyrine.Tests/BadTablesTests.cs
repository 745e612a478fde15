/*
 * Runs the real game program on a damaged copy of the shipped data and judges it by exit code,
 * error output and report file. Each case pairs one act of damage with the outcome expected and a
 * text that must appear. That same text is looked for twice, in what the game says at start and in
 * what "tables check" prints, so both have to word a problem alike.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zephyrine.Tests;

/// <summary>
/// The game started on damaged design data (<c>--resources</c>): it refuses in one line with exit 1,
/// or plays a sane restaurant with a warning, never an empty room with exit 0; and <c>tables check</c>
/// on the same folder fails and names the file and field.
/// </summary>
public sealed class BadTablesTests
{
    /// <summary>
    /// Finds the row by its InitID, not its position, and throws if there is none, so a case cannot
    /// pass with its damage left undone. The messages name both: Rows[1] (id 2) is the second row,
    /// counted from zero.
    /// </summary>
    private static void EditRow(string resources, string table, int id, string field, int value)
    {
        var path = Path.Combine(resources, "Tables", table + ".json");
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        node["Rows"]!.AsArray().Select(r => r!.AsObject()).First(r => (int)r["InitID"]! == id)[field] = value;
        File.WriteAllText(path, node.ToJsonString());
    }

    private static string TablePath(string resources, string table) => Path.Combine(resources, "Tables", table + ".json");

    /// <summary>
    /// The damage is a function of the resources folder and runs after the copy is made. Values out
    /// of range and a missing scene let the game play on, while a staff-level table that is
    /// missing, empty or cut after 300 characters stops it.
    /// </summary>
    public static TheoryData<string, Action<string>, bool, string> Cases => new()
    {
        // case, the damage done to a copy of the shipped data, whether the game plays on, what it and the check say
        { "a capacity of two billion", r => EditRow(r, "ResourcePointDataConfig", 1, "MaxStorageVolume", int.MaxValue), true,
            "Tables/ResourcePointDataConfig.json Rows[0] (id 1) field 'MaxStorageVolume': is 2147483647, outside 0 to 50" },
        { "a customer cap of -3", r => EditRow(r, "UnlockDataConfig", 2, "MaxCustomerNumber", -3), true,
            "Tables/UnlockDataConfig.json Rows[1] (id 2) field 'MaxCustomerNumber': is -3, outside 1 to 400" },
        { "no staff-level table", r => File.Delete(TablePath(r, "LevelDataConfig")), false, "Tables/LevelDataConfig.json: is missing" },
        { "an empty staff-level table", r => File.WriteAllText(TablePath(r, "LevelDataConfig"), "{\"Rows\": []}"), false, "Tables/LevelDataConfig.json: has no rows" },
        { "a staff-level table cut short", r => File.WriteAllText(TablePath(r, "LevelDataConfig"), File.ReadAllText(TablePath(r, "LevelDataConfig"))[..300]), false,
            "Tables/LevelDataConfig.json: is not valid JSON" },
        { "no scene layout", r => File.Delete(Path.Combine(r, "Scenes", "Restaurant.json")), true, "Layout Scenes/Restaurant.json: is missing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damaged_design_data_is_refused_in_one_line_or_played_sane_and_the_check_names_it(string name, Action<string> damage, bool plays, string says)
    {
        using var dir = new TempFolder();
        var resources = dir["resources"];
        // The damage is done to a copy, because the shipped folder serves the other cases as well.
        CopyFolder(GameProcess.ShippedResources, resources);
        damage(resources);

        var (code, output, err) = GameProcess.Run(["--headless", "--autopilot", "--seconds", "240", "--fixed-dt", "0.05", "--seed", "3",
            "--report", dir["report.json"], "--data-dir", dir["data"], "--resources", resources]);

        // Holds for both outcomes: a refusal must be a worded message, not an unhandled
        // exception's trace.
        Assert.DoesNotContain("Exception", err);
        if (plays)
        {
            Assert.True(code == 0, $"{name}: exit {code}\n{err}");
            // Prefix and text must be on the same line, so an unrelated warning does not satisfy
            // the case.
            Assert.Contains(err.Split('\n'), l => l.StartsWith("[warning] ", StringComparison.Ordinal) && l.Contains(says, StringComparison.Ordinal));
            using var report = JsonDocument.Parse(File.ReadAllText(dir["report.json"]));
            // A restaurant that runs: pads bought, customers served.
            Assert.True(report.RootElement.GetProperty("unlockedResources").GetInt32() >= 4, $"{name}: {output}");
            Assert.True(report.RootElement.GetProperty("customersPaid").GetInt32() > 0, $"{name}: {output}");
        }
        else
        {
            Assert.True(code == 1, $"{name}: exit {code}\n{err}");
            // Fails on no line as well as on two: a refusal is one line that carries the program's
            // name and the cause.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("zephyrine: ", line);
            Assert.Contains(says, line);
            // No report may be left behind that could be taken for a finished run.
            Assert.False(File.Exists(dir["report.json"]));
        }

        // The check is stricter than the game: it exits with 1 even for damage the game plays
        // through with 0. Its findings are read from standard output, the game's from standard
        // error.
        var check = GameProcess.Run(["--resources", resources, "tables", "check"]);
        Assert.Equal(1, check.Code);
        Assert.Contains(says, check.Out);
    }

    /// <summary>
    /// Copies subfolders by calling itself. File.Copy does not overwrite, so the target must not
    /// already hold files of the same names.
    /// </summary>
    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from)) CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
