/*
 * Starts the game's prefs command on a damaged save and on an empty folder, and checks that
 * neither is changed.
 */
namespace Zephyrine.Tests;

/// <summary>The read-only prefs commands as a player or a support script runs them.</summary>
public sealed class PrefsCommandTests
{
    [Theory]
    [InlineData("dump")]
    [InlineData("get", "FirstStartGameKey")]
    public void A_damaged_save_is_reported_and_left_exactly_as_it_was(params string[] command)
    {
        using var dir = new TempFolder();
        var db = dir["prefs.db"];
        // The fixed seed gives the same 8192 bytes on each run.
        var garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(db, garbage);

        var (code, _, err) = GameProcess.Run(new[] { "--data-dir", dir.Path, "prefs" }.Concat(command));

        Assert.NotEqual(0, code);
        Assert.Contains("prefs.db", err);
        Assert.DoesNotMatch(@"(?m)^\s+at [\w.`<>$|]+\(", err);
        Assert.Equal(garbage, File.ReadAllBytes(db));
        // A journal file or a renamed copy beside the save would also count as touching it.
        Assert.Equal(new[] { "prefs.db" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void A_folder_without_a_save_is_not_given_one()
    {
        using var dir = new TempFolder();

        var (code, _, _) = GameProcess.Run(new[] { "--data-dir", dir.Path, "prefs", "dump" });

        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        // Either answer is accepted for a missing save, but not a crash, which would give another
        // code.
        Assert.True(code is 0 or 1, $"exit {code}");
    }
}
