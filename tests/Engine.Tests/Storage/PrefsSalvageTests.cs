/*
 * Damages preference files in several ways and checks what PrefsStore.Open rescues from them.
 * MakeDamaged leaves a broken file in a temporary folder and returns the values that must survive;
 * the test then opens the store, compares its snapshot, and looks at the log, the copy kept aside
 * and the new file. WriteHealthy goes through the store itself, while Build writes a table with
 * raw SQL for shapes the store would not make. The five values in Progress are written out again
 * in both helpers, so the three places must change together.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine.Tests.Storage;

/// <summary>
/// Saves that fail the checks but whose rows can still be read: they are kept aside whole, as any damaged save, and
/// every readable row goes on into the fresh store, so a stage-9 player does not start again at stage 1.
/// </summary>
[Collection(LogCountingCollection.Name)]
public sealed class PrefsSalvageTests(ITestOutputHelper output)
{
    /// <summary>
    /// Compared letter for letter with the schema text SQLite keeps for the new file, so spacing
    /// and order matter and must match what the store writes.
    /// </summary>
    private const string Columns = "key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT";
    /// <summary>
    /// Without PRIMARY KEY SQLite builds no index on the key and accepts rows that repeat one.
    /// </summary>
    private const string ColumnsWithoutKey = "key TEXT NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT";

    /// <summary>The progress a healthy store holds before it is damaged.</summary>
    private static readonly Dictionary<string, object> Progress = new(StringComparer.Ordinal)
    {
        ["stage"] = 9,
        ["money"] = 123456,
        ["volume"] = 0.25f,
        ["name"] = "Ada",
        ["token"] = "secret-login-token",
    };

    /// <summary>Case name -> the keys and values the fresh store must hold after the damaged file is opened.</summary>
    public static TheoryData<string> Cases => new()
    {
        "a damaged index",
        "repeated keys behind a stale index",
        "an extra column",
        "no primary key, a key repeated",
        "the columns in another order",
        "no svalue column",
        "an unreadable row among readable ones",
        "garbage",
    };

    /// <summary>
    /// Each case name is passed to MakeDamaged, which holds the matching damage and the values
    /// expected afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadableRowsOfADamagedSaveAreCopiedIntoAFreshOne(string damage)
    {
        using var folder = new TempFolder();
        Dictionary<string, object> expected = MakeDamaged(damage, folder);
        // Read before the store touches the file, to show later that the copy kept aside is the
        // same byte for byte.
        byte[] original = File.ReadAllBytes(folder.PrefsFile);

        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal(expected, Values(store));
            store.SetInt("played", 1);
        }

        // One line: the damage, where the original is, and what was kept.
        string error = Assert.Single(log.Errors);
        output.WriteLine(error);
        string kept = Assert.Single(folder.CorruptFiles());
        Assert.Contains(Path.Combine(folder.Path, kept), error, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(folder.Path, kept)));
        // A rescue that finds nothing has its own wording. Otherwise the line gives the count and
        // names the keys, up to ten of them: the damaged index case holds 5 + 300 = 305 keys, so
        // it must end with "and 295 more".
        if (expected.Count == 0) Assert.Contains("fresh store with no keys", error, StringComparison.Ordinal);
        else
        {
            Assert.Contains($"copied the {expected.Count} key(s)", error, StringComparison.Ordinal);
            if (expected.Count <= 10)
                foreach (string key in expected.Keys) Assert.Contains(key, error, StringComparison.Ordinal);
            else Assert.Contains($"and {expected.Count - 10} more", error, StringComparison.Ordinal);
        }
        // The scratch copies used for reading must be gone once the store is open.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.reading*"));

        // The new file is a healthy store of the usual shape: it opens without a word, holding what was kept.
        AssertHealthyShape(folder.PrefsFile);
        // The key written after the rescue must be there as well, which shows that the fresh store
        // took new values and kept them through a close.
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            Assert.Equal(new Dictionary<string, object>(expected) { ["played"] = 1 }, Values(store));
        // Still one error and one set-aside file, so the second opening found nothing to complain
        // about.
        Assert.Single(log.Errors);
        Assert.Single(folder.CorruptFiles());
    }

    [Fact]
    public void ACommitStillInTheWalIsSalvagedToo()
    {
        // Stage is 9 in the main file and 10 only in the -wal, so the result tells whether the
        // rescue read both.
        using var folder = new TempFolder();
        Dictionary<string, object> expected = MakeDamaged("an extra column", folder);
        // A later commit still in the -wal, as a killed game leaves it: the files are copied while the writer is open.
        using (SqliteConnection connection = RawPrefs.Connect(folder.PrefsFile, SqliteOpenMode.ReadWrite))
        {
            Exec(connection, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0;");
            Exec(connection, "UPDATE prefs SET ivalue = 10 WHERE key = 'stage'");
            // The snapshot has to be taken before the connection closes, since closing would fold
            // the -wal into the main file and remove it.
            CopyAll(folder.PrefsFile, folder.PrefsFile + ".snap");
        }
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            // The files left by the closed connection go first, so that no side file is paired
            // with a main file it does not belong to. Delete does nothing if the file is missing.
            File.Delete(folder.PrefsFile + suffix);
            if (File.Exists(folder.PrefsFile + ".snap" + suffix)) File.Move(folder.PrefsFile + ".snap" + suffix, folder.PrefsFile + suffix);
        }
        // Guards the set-up: without a -wal the test would no longer cover an unfinished
        // checkpoint.
        Assert.True(File.Exists(folder.PrefsFile + "-wal"));
        // And the scratch copy of a salvage killed part-way, which goes.
        File.WriteAllBytes(folder.PrefsFile + ".corrupt-20240101T000000Z.reading", [1, 2, 3]);

        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            Assert.Equal(new Dictionary<string, object>(expected) { ["stage"] = 10 }, Values(store));
        Assert.Single(log.Errors);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.reading*"));
        // The original kept aside still holds that commit.
        string kept = Path.Combine(folder.Path, folder.CorruptFiles().Single(n => n.EndsWith('Z')));
        using SqliteConnection original = RawPrefs.Connect(kept);
        // Opening the kept file reads the -wal beside it, so 10 proves that the side file was set
        // aside along with it. SQLite integers come back as long, hence 10L.
        Assert.Equal(10L, Scalar(original, "SELECT ivalue FROM prefs WHERE key = 'stage'"));
    }

    /// <summary>
    /// Copies the database with whichever side files exist; a missing one is skipped.
    /// </summary>
    private static void CopyAll(string from, string to)
    {
        foreach (string suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(from + suffix)) File.Copy(from + suffix, to + suffix);
    }

    /// <summary>
    /// Boxes each value in the type of its kind, so an int 9 is equal to the int in the expected
    /// dictionary but would not be equal to a long or a float. Kinds other than Int and Float are
    /// read as text.
    /// </summary>
    private static Dictionary<string, object> Values(PrefsStore store) =>
        store.Snapshot().ToDictionary(e => e.Key, e => e.Kind switch
        {
            PrefKind.Int => (object)e.IntValue,
            PrefKind.Float => e.FloatValue,
            _ => e.StringValue,
        }, StringComparer.Ordinal);

    /// <summary>
    /// Opens the file without the store, so that the shape is judged by SQLite itself.
    /// </summary>
    private static void AssertHealthyShape(string file)
    {
        using SqliteConnection connection = RawPrefs.Connect(file);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT sql FROM sqlite_schema WHERE name = 'prefs'";
        Assert.Equal($"CREATE TABLE prefs({Columns})", command.ExecuteScalar());
        command.CommandText = "PRAGMA application_id";
        // The same number as the 1514491976 that Build writes, here in hexadecimal and as the long
        // SQLite returns.
        Assert.Equal((long)0x5A455048, command.ExecuteScalar());
        command.CommandText = "PRAGMA quick_check";
        Assert.Equal("ok", command.ExecuteScalar());
    }

    /// <summary>Leaves the damaged prefs.db in the folder; returns what must be salvaged from it.</summary>
    private static Dictionary<string, object> MakeDamaged(string damage, TempFolder folder)
    {
        string file = folder.PrefsFile;
        // A copy, because the cases below change it and Progress is shared by all of them.
        var expected = new Dictionary<string, object>(Progress, StringComparer.Ordinal);
        switch (damage)
        {
            case "a damaged index":
                {
                    WriteHealthy(folder, fillers: 300);
                    // Must give the same keys and values as the loop in WriteHealthy, such as
                    // filler007 with "value 7".
                    for (int i = 0; i < 300; i++) expected[$"filler{i:D3}"] = $"value {i}";
                    // The root page of the key index turns to garbage; the table's own pages stay sound.
                    byte[] bytes = File.ReadAllBytes(file);
                    int pageSize, root;
                    using (SqliteConnection connection = RawPrefs.Connect(file))
                    {
                        pageSize = Convert.ToInt32(Scalar(connection, "PRAGMA page_size"), CultureInfo.InvariantCulture);
                        root = Convert.ToInt32(Scalar(connection, "SELECT rootpage FROM sqlite_schema WHERE name = 'sqlite_autoindex_prefs_1'"), CultureInfo.InvariantCulture);
                    }
                    // SQLite numbers its pages from 1, so page n starts at (n - 1) * pageSize:
                    // with pages of 4096 bytes, page 3 starts at byte 8192. The fixed seed gives
                    // the same garbage on each run.
                    new Random(7).NextBytes(bytes.AsSpan((root - 1) * pageSize, pageSize));
                    File.WriteAllBytes(file, bytes);
                    return expected;
                }
            case "repeated keys behind a stale index":
                {
                    WriteHealthy(folder, fillers: 0);
                    // The table stops declaring its key for a while, long enough for rows repeating keys to go in.
                    long indexRoot;
                    // Three connections are used in turn because each one reads the schema when it
                    // opens. The rows can repeat keys only on a connection that sees the table
                    // without its primary key.
                    using (SqliteConnection connection = RawPrefs.Connect(file, SqliteOpenMode.ReadWrite))
                    {
                        indexRoot = Convert.ToInt64(Scalar(connection, "SELECT rootpage FROM sqlite_schema WHERE name = 'sqlite_autoindex_prefs_1'"), CultureInfo.InvariantCulture);
                        // Only the schema's row for the index goes; its pages stay in the file,
                        // and their root is remembered so that the row can be put back.
                        Exec(connection, "PRAGMA writable_schema = ON;" +
                            $"UPDATE sqlite_schema SET sql = 'CREATE TABLE prefs({ColumnsWithoutKey})' WHERE name = 'prefs';" +
                            "DELETE FROM sqlite_schema WHERE name = 'sqlite_autoindex_prefs_1';");
                    }
                    using (SqliteConnection connection = RawPrefs.Connect(file, SqliteOpenMode.ReadWrite))
                        Exec(connection, "INSERT INTO prefs VALUES ('stage', 1, 10, NULL, NULL), ('name', 3, NULL, NULL, 'Grace'), ('stage', 1, 11, NULL, NULL)");
                    // The old declaration and index return, but the index knows nothing of the
                    // three rows added meanwhile, so table and index disagree.
                    using (SqliteConnection connection = RawPrefs.Connect(file, SqliteOpenMode.ReadWrite))
                        Exec(connection, "PRAGMA writable_schema = ON;" +
                            $"UPDATE sqlite_schema SET sql = 'CREATE TABLE prefs({Columns})' WHERE name = 'prefs';" +
                            $"INSERT INTO sqlite_schema VALUES ('index', 'sqlite_autoindex_prefs_1', 'prefs', {indexRoot}, NULL);");
                    // Of several rows with one key the last one written counts: stage is stored as
                    // 9, 10 and 11, so 11 is expected.
                    expected["stage"] = 11;
                    expected["name"] = "Grace";
                    return expected;
                }
            case "an extra column":
                Build(file, $"CREATE TABLE prefs({Columns}, note TEXT)", "key, kind, ivalue, fvalue, svalue, note", "'a note'");
                return expected;
            case "no primary key, a key repeated":
                // The second stage row is inserted after the first, so 12 replaces 9 under the
                // same rule.
                Build(file, $"CREATE TABLE prefs({ColumnsWithoutKey})", "key, kind, ivalue, fvalue, svalue", null,
                    "INSERT INTO prefs VALUES ('stage', 1, 12, NULL, NULL)");
                expected["stage"] = 12;
                return expected;
            case "the columns in another order":
                // Build names its columns in the INSERT, so the values land correctly however the
                // table orders them. The rescue likewise has to go by name and not by position.
                Build(file, "CREATE TABLE prefs(svalue TEXT, ivalue INTEGER, key TEXT PRIMARY KEY NOT NULL, fvalue REAL, kind INTEGER NOT NULL)",
                    "key, kind, ivalue, fvalue, svalue", null);
                return expected;
            case "no svalue column":
                Build(file, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL)",
                    "key, kind, ivalue, fvalue", null);
                // The texts had nowhere to be: their rows are unreadable, the numbers are kept.
                expected.Remove("name");
                expected.Remove("token");
                return expected;
            case "an unreadable row among readable ones":
                // Kind 9 is none of the kinds 1 to 3 used by the other rows, so this row is left
                // out while its neighbours are kept.
                Build(file, $"CREATE TABLE prefs({Columns}, note TEXT)", "key, kind, ivalue, fvalue, svalue, note", "NULL",
                    "INSERT INTO prefs VALUES ('broken', 9, NULL, NULL, NULL, NULL)");
                return expected;
            case "garbage":
                var garbage = new byte[8192];
                new Random(3).NextBytes(garbage);
                File.WriteAllBytes(file, garbage);
                // Random bytes hold no table to read, so the expected result is empty and the log
                // must speak of a fresh store with no keys.
                return [];
            default:
                // A name in Cases without a branch here fails at once.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>The progress written by the store itself (with <paramref name="fillers"/> more keys), closed and checkpointed.</summary>
    private static void WriteHealthy(TempFolder folder, int fillers)
    {
        using PrefsStore store = PrefsStore.Open(folder.Path);
        // Setters are chosen by type, since Values compares the boxed types as well as the
        // numbers.
        store.SetInt("stage", 9);
        store.SetInt("money", 123456);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ada");
        store.SetString("token", "secret-login-token");
        for (int i = 0; i < fillers; i++) store.SetString($"filler{i:D3}", $"value {i}");
    }

    /// <summary>A prefs table of the given shape holding <see cref="Progress"/> as another tool would write it.</summary>
    private static void Build(string file, string create, string columns, string? extra, string? more = null)
    {
        // Taken from the column list, so each row has as many values as the INSERT names. Without
        // svalue the name row becomes ('name', 3, NULL, NULL), a text entry with no text.
        bool hasText = columns.Contains("svalue", StringComparison.Ordinal);
        string Row(string key, int kind, string i, string f, string s) =>
            $"('{key}', {kind}, {i}, {f}{(hasText ? ", " + s : "")}{(extra != null ? ", " + extra : "")})";
        using SqliteConnection connection = RawPrefs.Connect(file, SqliteOpenMode.ReadWriteCreate);
        Exec(connection, create + ";");
        Exec(connection, "PRAGMA application_id = 1514491976;");
        // A float is stored twice, as its bits in ivalue and as a REAL in fvalue: 0.25f gives
        // 1048576000 and 0.25.
        Exec(connection, $"INSERT INTO prefs({columns}) VALUES " + string.Join(", ",
            Row("stage", 1, "9", "NULL", "NULL"),
            Row("money", 1, "123456", "NULL", "NULL"),
            Row("volume", 2, BitConverter.SingleToInt32Bits(0.25f).ToString(CultureInfo.InvariantCulture), "0.25", "NULL"),
            Row("name", 3, "NULL", "NULL", "'Ada'"),
            Row("token", 3, "NULL", "NULL", "'secret-login-token'")));
        // Runs last, so that a repeated key in it comes after the row it is meant to override.
        if (more != null) Exec(connection, more);
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons; they run in order on the one
    /// connection, as the schema edits need.
    /// </summary>
    private static void Exec(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
