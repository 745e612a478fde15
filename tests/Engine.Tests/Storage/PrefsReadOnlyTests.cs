/*
 * Checks that a preferences store can be read without altering anything on disk, and that opening
 * a store copes with files it may not write. The tests create a store in a temporary folder, take
 * the bytes or the file list, act, and compare. ReadOnlyFile at the end takes away write access
 * for the length of a test and gives it back when disposed.
 */
using System.Diagnostics;
using Xunit.Abstractions;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine.Tests.Storage;

/// <summary>Reading a store without changing it: the tools' read, and a save this process may not write.</summary>
[Collection(LogCountingCollection.Name)]
public sealed class PrefsReadOnlyTests(ITestOutputHelper output)
{
    [Fact]
    public void ReadFileChangesNothingOnDiskAndCreatesNoSideFiles()
    {
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            store.SetInt("b", 2);
            store.SetString("a", "x");
        }
        // Taken after the store is closed, so that its own closing work does not show up as a
        // difference.
        string[] before = Directory.GetFiles(folder.Path);
        byte[] bytes = File.ReadAllBytes(folder.PrefsFile);

        var unreadable = new List<string>();
        IReadOnlyList<PrefEntry> entries = PrefsStore.ReadFile(folder.Path, unreadable);

        // The keys were written as b, then a, so the result is ordered by key and not by time of
        // writing.
        Assert.Equal(["a", "b"], entries.Select(e => e.Key));
        Assert.Empty(unreadable);
        Assert.Equal(before, Directory.GetFiles(folder.Path));
        Assert.Equal(bytes, File.ReadAllBytes(folder.PrefsFile));
    }

    [Fact]
    public void ReadFileSeesWhatTheRunningGameCommitted()
    {
        using var folder = new TempFolder();
        using PrefsStore game = PrefsStore.Open(folder.Path);
        game.SetInt("money", 500);
        game.Flush();
        // With the store still open, the commit sits in SQLite's write-ahead log. A read of the
        // main file alone could miss it, so this confirms that the case is really being tested.
        Assert.True(File.Exists(folder.PrefsFile + "-wal"));

        PrefEntry entry = Assert.Single(PrefsStore.ReadFile(folder.Path, []));
        Assert.Equal(500, entry.IntValue);

        // The game goes on saving after the read.
        game.SetInt("money", 501);
        game.Flush();
        Assert.Equal(501, Assert.Single(PrefsStore.ReadFile(folder.Path, [])).IntValue);
    }

    /// <summary>
    /// One file that is no database at all, and one that is a valid SQLite database without the
    /// store's tables.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "foreign schema" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ReadFileReportsDamageAndLeavesTheFileWhereItIs(string damage)
    {
        using var folder = new TempFolder();
        if (damage == "garbage")
        {
            var garbage = new byte[5000];
            // A fixed seed gives the same bytes in each run.
            new Random(7).NextBytes(garbage);
            File.WriteAllBytes(folder.PrefsFile, garbage);
        }
        else
        {
            // Disposed at the end of this block, before the bytes and the file list are taken
            // below.
            using var connection = RawPrefs.Connect(folder.PrefsFile, Microsoft.Data.Sqlite.SqliteOpenMode.ReadWriteCreate);
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE scores(n INTEGER)";
            command.ExecuteNonQuery();
        }
        byte[] bytes = File.ReadAllBytes(folder.PrefsFile);
        string[] files = Directory.GetFiles(folder.Path);

        var damaged = Assert.Throws<PrefsFileDamagedException>(() => PrefsStore.ReadFile(folder.Path, []));
        output.WriteLine(damaged.Message);
        Assert.Contains(folder.PrefsFile, damaged.Message, StringComparison.Ordinal);
        Assert.Equal(files, Directory.GetFiles(folder.Path));
        Assert.Equal(bytes, File.ReadAllBytes(folder.PrefsFile));
    }

    [Fact]
    public void ReadFileOfAMissingFileCreatesNothing()
    {
        using var folder = new TempFolder();
        // Opening a database in a creating mode would leave an empty file behind, so the folder is
        // checked as well as the exception.
        Assert.Throws<FileNotFoundException>(() => PrefsStore.ReadFile(folder.Path, []));
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void ReadOnlySaveIsLoadedAndLeftUntouched()
    {
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            store.SetInt("money", 777);
            store.SetString("list", "1,2,3");
        }
        byte[] bytes = File.ReadAllBytes(folder.PrefsFile);
        // Declared after the folder, so it is disposed first and the file is writable again by the
        // time the folder is cleaned up.
        using var readOnly = ReadOnlyFile.Make(folder.PrefsFile);
        if (readOnly == null)
        {
            output.WriteLine("cannot make a file read-only here; nothing to check");
            return;
        }

        // Has to exist before the store is opened, so that it catches the warning given on
        // opening.
        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.True(store.IsReadOnly);
            Assert.Equal(777, store.GetInt("money"));
            Assert.Equal("1,2,3", store.GetString("list"));
            store.SetInt("money", 778); // shown in this run
            Assert.Equal(778, store.GetInt("money"));
            // With saving off this must write nothing and log no error, though the new value stays
            // visible in memory.
            store.Flush();
        }
        Assert.Empty(log.Errors);
        string warning = Assert.Single(log.Warnings);
        output.WriteLine(warning);
        Assert.Contains("saving is off", warning, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(folder.PrefsFile));
    }

    [Fact]
    public void LeftoverSharedMemoryFileThatCannotBeWrittenDoesNotStopSaving()
    {
        // A -shm left unwritable (by a run under another user, or while the save was read-only) made every write
        // fail with "readonly database" even after prefs.db was writable again. Root writes any file, so there this
        // shows only that the store saves; the fault itself appears for an ordinary user.
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            store.SetInt("money", 1);
            store.Flush();
            // SQLite removes the -shm file when the last connection closes cleanly, so a copy is
            // set aside while the store is open and put back afterwards.
            File.Copy(folder.PrefsFile + "-shm", folder.Path + "/kept-shm");
        }
        File.Copy(folder.Path + "/kept-shm", folder.PrefsFile + "-shm");
        if (!OperatingSystem.IsLinux()) return;
        File.SetUnixFileMode(folder.PrefsFile + "-shm", UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal(1, store.GetInt("money"));
            store.SetInt("money", 2);
            store.Flush();
        }
        Assert.Empty(log.Errors);
        // Read straight from the database and not through a store, to show that the value reached
        // the disk.
        Assert.Equal(2, RawPrefs.Rows(folder.PrefsFile)["money"].I);
    }
}

/// <summary>Makes a file read-only for this process: chmod for a user, the immutable attribute for root.</summary>
internal sealed class ReadOnlyFile : IDisposable
{
    private readonly string _path;
    /// <summary>
    /// Remembers which of the two methods was used, since Dispose must undo that same one.
    /// </summary>
    private readonly bool _immutable;

    private ReadOnlyFile(string path, bool immutable)
    {
        _path = path;
        _immutable = immutable;
    }

    /// <summary>
    /// Returns null when the file can't be protected, and the caller must then skip its checks.
    /// Root is not bound by permission bits, so for root the file is given the immutable attribute
    /// instead, which depends on chattr working on this file system.
    /// </summary>
    public static ReadOnlyFile? Make(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            return new ReadOnlyFile(path, immutable: false);
        }
        if (!Chattr("+i", path)) return null;
        return new ReadOnlyFile(path, immutable: true);
    }

    public void Dispose()
    {
        if (_immutable) Chattr("-i", _path);
        else if (OperatingSystem.IsLinux()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    /// <summary>
    /// Gives true just when chattr ran and ended with code 0. A program that can't be started
    /// raises Win32Exception, which counts as false like any other failure.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false });
            if (process == null) return false;
            process.WaitForExit(10_000);
            // HasExited comes first because the wait can run out after ten seconds, and reading
            // ExitCode of a running process throws.
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
