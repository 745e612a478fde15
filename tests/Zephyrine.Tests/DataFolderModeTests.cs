/*
 * Runs the built game headless on one data folder and checks that each entry, the folder itself
 * included, has exactly its owner-only mode. The game starts twice: first on a folder that does
 * not exist yet, then after the test has opened each entry to group and others, so the second
 * check passes only if a start tightens old modes too. Run waits for the game to exit with code 0
 * before any mode is read.
 */
using System.Runtime.Versioning;
namespace Zephyrine.Tests;

/// <summary>The data folder holds the save and the login token: nobody but its owner may read anything in it.</summary>
[SupportedOSPlatform("linux")]
public sealed class DataFolderModeTests
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void Everything_the_game_makes_in_its_data_folder_is_its_owners_only_and_an_open_folder_is_mended_at_start()
    {
        using var dir = new TempFolder();
        string data = dir["data"];
        Run(data);
        // GetRelativePath gives "." for the folder itself, which is why "." stands among the
        // expected names.
        string[] made = [.. Entries(data).Select(e => Path.GetRelativePath(data, e))];
        foreach (string expected in new[] { ".", "prefs.db", "device-id", "zephyrine.lock", "logs", "logs/game.log", "analytics" })
            Assert.Contains(expected, made);
        Assert.Contains(made, e => e.StartsWith("analytics/", StringComparison.Ordinal));
        AssertOwnerOnly(data, "after the first start");

        // As an earlier version left it: everything open to the group and to others, and a copy of a damaged save.
        File.Copy(Path.Combine(data, "prefs.db"), Path.Combine(data, "prefs.db.corrupt-20240101T000000Z"));
        // Folders become 755 and files 644, so each entry differs from what the last check
        // expects.
        foreach (string entry in Entries(data))
            File.SetUnixFileMode(entry, Directory.Exists(entry) ? FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute
                : FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Run(data);
        AssertOwnerOnly(data, "after a start on a folder left open");
    }

    private static void Run(string data)
    {
        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data]);
        Assert.True(code == 0, $"exit {code}\n{err}");
    }

    private static IEnumerable<string> Entries(string folder) =>
        [folder, .. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)];

    private static void AssertOwnerOnly(string data, string when)
    {
        foreach (string entry in Entries(data))
        {
            // The test is for equality: a missing owner bit fails as surely as an extra group bit.
            UnixFileMode expected = Directory.Exists(entry) ? FolderMode : FileMode;
            Assert.True(File.GetUnixFileMode(entry) == expected,
                $"{when}: {Path.GetRelativePath(data, entry)} is {Convert.ToString((int)File.GetUnixFileMode(entry), 8)}, not {Convert.ToString((int)expected, 8)}");
        }
    }
}
