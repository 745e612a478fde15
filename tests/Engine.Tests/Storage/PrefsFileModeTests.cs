/*
 * Checks the Unix permissions of the preferences folder and of the files in it while a PrefsStore
 * has them open. One case starts from nothing, the other from a folder, database, side files and
 * set-aside copy that others can read. Both then open the store, write, flush and compare the
 * modes with the store still open.
 */
using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine.Tests.Storage;

/// <summary>The preferences hold the login token: the file and the side files SQLite keeps beside it are the owner's only.</summary>
[SupportedOSPlatform("linux")]
[Collection(LogCountingCollection.Name)]
public sealed class PrefsFileModeTests
{
    /// <summary>
    /// In octal the folder is 700 and its files 600; Open adds 044, which makes a file 644. The
    /// folder needs the execute bit so that its owner can reach the files inside.
    /// </summary>
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Open = UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Theory]
    [InlineData("a new folder")]
    [InlineData("files left open to others")]
    public void The_database_and_its_side_files_are_owner_only_while_in_use(string start)
    {
        using var parent = new TempFolder();
        string folder = Path.Combine(parent.Path, "data");
        string file = Path.Combine(folder, PrefsStore.FileName);
        if (start == "files left open to others")
        {
            Directory.CreateDirectory(folder);
            // A save written by an earlier version, with its -wal and -shm still there as a killed game leaves them.
            using (var connection = RawPrefs.Connect(file, SqliteOpenMode.ReadWriteCreate))
            {
                using var command = connection.CreateCommand();
                // With automatic checkpoints off, the rows stay in the -wal and are not carried
                // over into the main file.
                command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; PRAGMA application_id = 1514491976;" +
                    "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT);" +
                    "INSERT INTO prefs VALUES ('token', 3, NULL, NULL, 'secret');";
                command.ExecuteNonQuery();
                // Copied while the connection is open, because SQLite checkpoints and removes the
                // side files when the last connection closes.
                foreach (string suffix in new[] { "", "-wal", "-shm" }) File.Copy(file + suffix, file + ".left" + suffix);
            }
            foreach (string suffix in new[] { "", "-wal", "-shm" })
            {
                File.Move(file + ".left" + suffix, file + suffix, overwrite: true);
                File.SetUnixFileMode(file + suffix, FileMode | Open);
            }
            File.WriteAllBytes(file + ".corrupt-20240101T000000Z", [1, 2, 3]);
            File.SetUnixFileMode(file + ".corrupt-20240101T000000Z", FileMode | Open);
            File.SetUnixFileMode(folder, FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }

        using var store = PrefsStore.Open(folder);
        // Reading the old token back shows that the commit in the left-over -wal survived the
        // tightening of the modes.
        if (start != "a new folder") Assert.Equal("secret", store.GetString("token"));
        store.SetString("token", "new secret");
        store.Flush();
        Assert.Equal(FolderMode, File.GetUnixFileMode(folder));
        string[] files = Directory.GetFiles(folder);
        // Each of the three must exist, or the loop over the folder could pass without having
        // looked at the side files.
        foreach (string name in new[] { "", "-wal", "-shm" }) Assert.Contains(file + name, files);
        // Goes over whatever is in the folder, so the old .corrupt file has to be closed to others
        // too.
        foreach (string each in files)
            Assert.True(File.GetUnixFileMode(each) == FileMode, $"{Path.GetFileName(each)} is {Convert.ToString((int)File.GetUnixFileMode(each), 8)}");
    }
}
