/*
 * Damages a preferences database in several ways, opens the store on it and checks three results:
 * what the store reads, what it logs and which files it keeps aside. MakeDamaged builds one named
 * case in a temporary folder and returns the suffixes of the side files it wrote, which the theory
 * uses to compare and count the kept copies. Damage to the file as a whole must end in one error
 * and a fresh store, whereas single bad rows or a 0-byte file must end in one warning and no kept
 * copy.
 */
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine.Tests.Storage;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, so this class and
/// PrefsStoreTests, which names the same collection, take turns.
/// </summary>
[Collection(LogCountingCollection.Name)]
public sealed class PrefsStoreDamageTests(ITestOutputHelper output)
{
    /// <summary>Each case leaves a damaged prefs.db (and maybe side files) in the folder.</summary>
    public static TheoryData<string> DamagedCases => new()
    {
        "garbage bytes",
        "garbage with -wal and -shm side files",
        "a text file",
        "a truncated SQLite header",
        "a SQLite file with a foreign schema",
        "a SQLite file with a prefs table of the wrong shape",
        "a prefs table in another application's database",
        "a prefs store with damaged pages",
    };

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void DamagedFileIsKeptAsideAndAFreshStoreStarts(string damage)
    {
        using var folder = new TempFolder();
        string[] sideFiles = MakeDamaged(damage, folder);
        // The bytes are read before the open, because afterwards a new database stands at this
        // path.
        byte[] original = File.ReadAllBytes(folder.PrefsFile);
        // Keyed by suffix, and empty when the case made no side files, so the comparison loop
        // further down then has nothing to do.
        var originalSides = sideFiles.ToDictionary(s => s, s => File.ReadAllBytes(folder.PrefsFile + s));

        // Capturing starts after the damage is made, since one case opens a store of its own to
        // build its file.
        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal(folder.PrefsFile, store.FilePath);
            Assert.Empty(store.Snapshot());
            Assert.Equal(0, store.GetInt("volume"));
            // This value is what the second open looks for; leaving the using block disposes the
            // store, which writes it to disk.
            store.SetInt("volume", 7);
        }

        // Exactly one error, naming the file it kept aside.
        string error = Assert.Single(log.Errors);
        output.WriteLine(error);
        // Kept side files are listed among the corrupt files too, so they are filtered out to
        // leave the database itself. With -wal and -shm present, three names come down to one.
        string kept = Assert.Single(folder.CorruptFiles(), n => !n.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^prefs\.db\.corrupt-\d{8}T\d{6}Z$"), kept);
        Assert.Contains(Path.Combine(folder.Path, kept), error, StringComparison.Ordinal);
        // The quoted Z in the format is a plain character and sets no time zone. AssumeUniversal
        // therefore reads the digits as UTC, and AdjustToUniversal keeps the result in UTC instead
        // of turning it into local time, so it can be compared with UtcNow.
        DateTime stamp = DateTime.ParseExact(kept["prefs.db.corrupt-".Length..], "yyyyMMdd'T'HHmmss'Z'",
            System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Assert.InRange(stamp, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1));

        // Kept as it was, side files beside it.
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(folder.Path, kept)));
        // The suffix follows the whole new name, stamp included, which is where SQLite looks for
        // the side files of a database with that name.
        foreach ((string suffix, byte[] bytes) in originalSides)
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, kept + suffix)));
        // One for the database plus one for each side file: 3 in the case with -wal and -shm, 1 in
        // the others.
        Assert.Equal(sideFiles.Length + 1, folder.CorruptFiles().Length);

        // The fresh store is a working one, and opening it again raises nothing.
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            Assert.Equal(7, Assert.Single(store.Snapshot()).IntValue);
        // The capture spans both opens, so a single error here means the second open added none.
        Assert.Single(log.Errors);
        Assert.Equal(sideFiles.Length + 1, folder.CorruptFiles().Length);
    }

    [Fact]
    public void EmptyFileIsAnEmptyStoreNotADamagedOne()
    {
        // SQLite reads a 0-byte file as an empty database, and that is what a first run killed while creating
        // the file can leave: nothing was in it, so nothing is kept aside; one warning says the store starts empty.
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.PrefsFile, []);
        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Empty(store.Snapshot());
            store.SetString("s", "v");
        }
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            Assert.Equal("v", store.GetString("s"));
        Assert.Empty(log.Errors);
        // The capture covers two opens but holds one warning: by the second open the file contains
        // a row and is no longer empty.
        Assert.Contains("empty (0 bytes)", Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.Empty(folder.CorruptFiles());
    }

    [Fact]
    public void SecondDamageInTheSameSecondGetsItsOwnName()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        for (int i = 0; i < 2; i++)
        {
            // Each round overwrites prefs.db, the second time on top of the fresh store that round
            // one closed at the end of the loop body. Two rounds this short usually share a time
            // stamp, so finding two kept files shows that the first was not overwritten.
            File.WriteAllBytes(folder.PrefsFile, Garbage(4096, seed: i));
            using PrefsStore store = PrefsStore.Open(folder.Path);
            Assert.Empty(store.Snapshot());
        }
        Assert.Equal(2, log.Errors.Count);
        Assert.Equal(2, folder.CorruptFiles().Length);
    }

    [Fact]
    public void UnreadableRowsAreSkippedWithAWarningNamingEachKey()
    {
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            store.SetInt("good", 1);
        // The rows go in through plain SQL after the store is closed. Kind 9 is not a kind the
        // store reads, 99999999999 is beyond int.MaxValue (2147483647), and 2.5 stays a REAL in an
        // INTEGER column because it has no exact integer form.
        Sql(folder.PrefsFile,
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ('bad.kind', 9, 1, NULL, NULL);" +
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ('bad.int', 1, 99999999999, NULL, NULL);" +
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ('bad.string', 3, NULL, NULL, NULL);" +
            // SQLite keeps a text or a blob in an INTEGER column, and reading either as a number gives 0.
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ('money.text', 1, 'lots', NULL, NULL);" +
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ('money.blob', 1, x'0102', NULL, NULL);" +
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ('money.real', 1, 2.5, NULL, NULL);" +
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ('hand.float', 2, NULL, 0.5, NULL);" +
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ('hand.int', 1, '42', NULL, NULL);");
        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            // Nine rows are in the table, one from the store and eight from the SQL; six are
            // unreadable, which leaves these three. The row hand.float has no ivalue, so its
            // number has to come from fvalue.
            Assert.Equal(["good", "hand.float", "hand.int"], store.Snapshot().Select(e => e.Key));
            Assert.Equal(0.5f, store.GetFloat("hand.float"));
            Assert.Equal(42, store.GetInt("hand.int")); // a numeric text in an INTEGER column is stored as the number
        }
        Assert.Empty(log.Errors);
        string warning = Assert.Single(log.Warnings);
        output.WriteLine(warning);
        Assert.Contains("6 unreadable", warning, StringComparison.Ordinal);
        foreach (string key in new[] { "bad.kind", "bad.int", "bad.string", "money.text", "money.blob", "money.real" })
            Assert.Contains($"'{key}'", warning, StringComparison.Ordinal);
        Assert.Contains("a blob of 2 bytes", warning, StringComparison.Ordinal);
        Assert.Contains("the text 'lots'", warning, StringComparison.Ordinal);
        // Bad rows cost only themselves: the file stays in place and its sound rows remain
        // readable.
        Assert.Empty(folder.CorruptFiles());
    }

    /// <summary>Makes the damage; returns the side-file suffixes it left beside prefs.db.</summary>
    private static string[] MakeDamaged(string damage, TempFolder folder)
    {
        string file = folder.PrefsFile;
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(file, Garbage(10_000, seed: 1));
                return [];
            case "garbage with -wal and -shm side files":
                File.WriteAllBytes(file, Garbage(8192, seed: 2));
                File.WriteAllBytes(file + "-wal", Garbage(5000, seed: 3));
                File.WriteAllBytes(file + "-shm", Garbage(32768, seed: 4));
                return ["-wal", "-shm"];
            case "a text file":
                File.WriteAllText(file, string.Concat(Enumerable.Repeat("volume=7\nname=Ada\nThis is not a database.\n", 20)), Encoding.UTF8);
                return [];
            case "a truncated SQLite header":
                // The 16-byte signature and 4 more bytes make 20, while a full SQLite header takes
                // 100. The file starts like a database and then breaks off.
                File.WriteAllBytes(file, [.. "SQLite format 3\0"u8, 0x10, 0x00, 0x02, 0x02]);
                return [];
            case "a SQLite file with a foreign schema":
                // SQLite opens this file without complaint, so only a look at its tables can show
                // that it is not a preferences store.
                Sql(file,
                    "CREATE TABLE users(id INTEGER PRIMARY KEY, name TEXT);" +
                    "INSERT INTO users(name) VALUES ('ada'), ('grace');");
                return [];
            case "a SQLite file with a prefs table of the wrong shape":
                // The table name matches but the columns do not: there is a single value column
                // and no kind, ivalue, fvalue or svalue.
                Sql(file,
                    "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT);" +
                    "INSERT INTO prefs VALUES ('volume', '7');");
                return [];
            case "a prefs table in another application's database":
                // Here the columns are the ones the store's rows use, which leaves application_id
                // as the sign that the file belongs to something else.
                Sql(file,
                    "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT);" +
                    "PRAGMA application_id = 1234;");
                return [];
            case "a prefs store with damaged pages":
                using (PrefsStore store = PrefsStore.Open(folder.Path))
                {
                    // 400 values of 200 characters are 80,000 bytes of text, well above the 32,768
                    // that the size check below asks for.
                    for (int i = 0; i < 400; i++) store.SetString($"key{i:D4}", new string((char)('a' + i % 26), 200));
                }
                // Read only after the store is disposed, when the rows have moved from the WAL
                // into prefs.db.
                byte[] bytes = File.ReadAllBytes(file);
                Assert.True(bytes.Length > 8 * 4096, "the store should span many pages");
                // Page 1 (header and schema) stays sound; the table's pages turn to garbage.
                Garbage(bytes.Length - 4096, seed: 5).CopyTo(bytes, 4096);
                File.WriteAllBytes(file, bytes);
                // A WAL left here could supply sound copies of the overwritten pages and undo the
                // damage.
                Assert.False(File.Exists(file + "-wal"));
                return [];
            default:
                // A name added to DamagedCases without a case here fails at once instead of
                // testing an undamaged folder.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// A fixed seed gives the same bytes on every run, so a failing case can be repeated.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Creates the file when it is missing, as the schema cases need, and otherwise works on the
    /// existing one. The text may hold several statements; ExecuteNonQuery runs them all.
    /// </summary>
    private static void Sql(string file, string sql)
    {
        using SqliteConnection connection = RawPrefs.Connect(file, SqliteOpenMode.ReadWriteCreate);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
