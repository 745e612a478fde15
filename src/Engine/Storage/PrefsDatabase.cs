using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zephyrine.Engine.Storage;

/// <summary>The file is not a preferences database we can trust (garbage, not SQLite, foreign schema, damaged pages).</summary>
internal sealed class PrefsDatabaseDamagedException(string reason, Exception? inner = null) : Exception(reason, inner);

/// <summary>One key to write: <see cref="Entry"/> is null for a deleted key.</summary>
internal readonly record struct PrefsChange(string Key, PrefEntry? Entry);

/// <summary>What <see cref="PrefsDatabase.Salvage"/> could read out of a damaged database.</summary>
internal sealed class PrefsSalvage
{
    /// <summary>Every readable key once, with the value of its last readable row.</summary>
    public List<PrefEntry> Entries { get; } = [];

    /// <summary>Rows that were there but could not be read (key and why).</summary>
    public List<string> Unreadable { get; } = [];

    /// <summary>Readable rows that gave way to a later row with the same key.</summary>
    public int Duplicates { get; set; }

    /// <summary>Why reading stopped before the end of the table, or never began; null when every row was read.</summary>
    public string? Stopped { get; set; }
}

/// <summary>
/// The SQLite side of <see cref="PrefsStore"/>: opening and checking <c>prefs.db</c>, loading it, and writing a batch of
/// changes in one transaction. Not thread-safe: the store serialises every call.
/// </summary>
/// <remarks>
/// Schema, chosen to be easy to read with any SQLite tool:
/// <code>prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT)</code>
/// kind 1 (Int) keeps its value in ivalue; kind 3 (String) in svalue; kind 2 (Float) keeps the readable value in
/// fvalue and the exact 32-bit pattern in ivalue, because SQLite turns NaN into NULL and may store an integral REAL
/// such as -0.0 as the integer 0, so a REAL column alone does not round-trip every float bit for bit.
/// </remarks>
internal sealed class PrefsDatabase : IDisposable
{
    /// <summary>'ZEPH' in the SQLite header's application_id, so a foreign database is told apart.</summary>
    internal const int ApplicationId = 0x5A455048;
    internal const int SchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly (string Name, string Type)[] ExpectedColumns =
    [
        ("key", "TEXT"), ("kind", "INTEGER"), ("ivalue", "INTEGER"), ("fvalue", "REAL"), ("svalue", "TEXT"),
    ];

    /// <summary>Side files SQLite may keep beside the database; moved aside with it.</summary>
    internal static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;

    private PrefsDatabase(SqliteConnection connection, string path)
    {
        _connection = connection;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens (creating if missing) and checks the database at <paramref name="path"/> and reads every row.
    /// Throws <see cref="PrefsDatabaseDamagedException"/> when the file cannot be trusted, and lets other
    /// failures (busy, permissions, I/O) through as they are: those say nothing about the file's content.
    /// </summary>
    public static PrefsDatabase Open(string path, out List<PrefEntry> entries)
    {
        FileState state = CheckHeader(path);
        if (state == FileState.Empty)
            Log.Warning($"Preferences file {path} is empty (0 bytes); starting with no keys.");
        // Made here, owner-only, rather than by SQLite with the usual 0644: it will hold the login token, and SQLite
        // gives the -wal and -shm beside it the database's own mode.
        if (state == FileState.Missing) CreateOwnerOnly(path);
        RemoveStaleSharedMemory(path);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: Dispose must really close the file, so that a damaged one can be moved aside
            // and a test can delete its folder.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            bool fresh = Check(connection);

            // WAL with synchronous=NORMAL: a commit appends to prefs.db-wal without an fsync. A killed process
            // (SIGKILL, crash) loses nothing that was committed, since the bytes are already in the OS's page
            // cache, and WAL recovery on the next open always yields the last committed transaction, never a
            // torn one. Only a power cut or OS crash can lose the last few commits, and still not corrupt the
            // file. That matches the promise "at most the last second", and it keeps the writer cheap.
            string mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture) ?? "";
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Preferences file {path}: SQLite refused WAL mode (journal_mode is '{mode}').");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            // A -wal that once held a large transaction is cut back after each checkpoint instead of kept at its peak.
            Execute(connection, $"PRAGMA journal_size_limit={MaxIdleBytes.ToString(CultureInfo.InvariantCulture)}");

            if (fresh) CreateSchema(connection);
            else GiveBackFreePages(connection, path);
            entries = Load(connection, path, null);
            return new PrefsDatabase(connection, path);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new PrefsDatabaseDamagedException(ex.Message, ex);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads every row of the database at <paramref name="path"/> without changing anything: the file is opened
    /// read-only, never created, never moved aside, and a file without pending WAL pages is opened as immutable so
    /// no side file appears beside it. Works while the game has the same file open. Throws
    /// <see cref="PrefsDatabaseDamagedException"/> when the file cannot be trusted and <see cref="FileNotFoundException"/>
    /// when it is missing; rows that cannot be read are left out and described (key and why) in
    /// <paramref name="unreadable"/>.
    /// </summary>
    public static List<PrefEntry> ReadAll(string path, List<string> unreadable)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no preferences file", path);
        if (CheckHeader(path) == FileState.Empty) return [];
        bool pendingWal = File.Exists(path + "-wal");
        var connectionString = new SqliteConnectionStringBuilder
        {
            // Only a file whose last writer has checkpointed and closed is immutable for the time of this read;
            // with a -wal beside it (the game running, or killed) the pages there must be read through SQLite's index.
            DataSource = pendingWal ? path : "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            if (Check(connection)) return [];
            return Load(connection, path, unreadable);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            throw new PrefsDatabaseDamagedException(ex.Message, ex);
        }
    }

    /// <summary>A snapshot of the database at <paramref name="path"/> written to the new file <paramref name="destination"/>.</summary>
    public static void CopyTo(string path, string destination)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no preferences file", path);
        if (File.Exists(destination)) throw new IOException($"{destination} already exists");
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        try { connection.Open(); }
        catch (SqliteException ex)
        {
            throw new IOException($"the save could not be opened: {ex.Message}", ex);
        }
        using var command = connection.CreateCommand();
        command.CommandText = "VACUUM INTO $destination";
        command.Parameters.AddWithValue("$destination", destination);
        try { command.ExecuteNonQuery(); }
        catch (SqliteException ex)
        {
            throw new IOException($"the save could not be copied: {ex.Message}", ex);
        }
    }

    /// <summary>Ends the name of the scratch copy a salvage reads from (beside the copy kept aside).</summary>
    internal const string ScratchSuffix = ".reading";

    /// <summary>
    /// Reads what can still be read out of a damaged database at <paramref name="damagedPath"/> (one already moved
    /// aside), without changing it: the work is done on a copy beside it, removed afterwards, since SQLite replays a
    /// -wal into the file it opens. The prefs table is scanned in stored order without its index (which may be the
    /// damaged part); its columns are found by name, so an extra column or a missing primary key does not matter;
    /// of rows with the same key the last readable one is kept. A database of another application gives nothing.
    /// </summary>
    public static PrefsSalvage Salvage(string damagedPath)
    {
        var found = new PrefsSalvage();
        string copy = damagedPath + ScratchSuffix;
        try
        {
            CheckHeader(damagedPath);
            File.Copy(damagedPath, copy, overwrite: true);
            OwnerOnly.Mend(copy);
            if (File.Exists(damagedPath + "-wal")) File.Copy(damagedPath + "-wal", copy + "-wal", overwrite: true);
            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = copy,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
                DefaultTimeout = 5,
            }.ToString();
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            ReadSalvage(connection, found);
        }
        catch (PrefsDatabaseDamagedException ex)
        {
            found.Stopped = ex.Message;
        }
        catch (SqliteException ex)
        {
            found.Stopped = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            found.Stopped = $"it could not be copied to be read ({ex.Message})";
        }
        finally
        {
            foreach (string suffix in (string[])["", .. SideFileSuffixes])
            {
                try { File.Delete(copy + suffix); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a scratch copy */ }
            }
        }
        return found;
    }

    private static void ReadSalvage(SqliteConnection connection, PrefsSalvage found)
    {
        long applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (applicationId != 0 && applicationId != ApplicationId)
        {
            found.Stopped = "it belongs to another application";
            return;
        }
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info($table)";
            command.Parameters.AddWithValue("$table", "prefs");
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (!columns.Contains("key") || !columns.Contains("kind"))
        {
            found.Stopped = columns.Count == 0 ? "it has no prefs table" : "its prefs table has no key and kind columns";
            return;
        }
        string Column(string name) => columns.Contains(name) ? "\"" + name + "\"" : "NULL";

        var byKey = new Dictionary<string, PrefEntry>(StringComparer.Ordinal);
        using (SqliteCommand command = connection.CreateCommand())
        {
            // NOT INDEXED: the rows are read from the table itself, in stored order, whatever state its index is in.
            command.CommandText = $"SELECT \"key\", \"kind\", {Column("ivalue")}, {Column("fvalue")}, {Column("svalue")} FROM prefs NOT INDEXED";
            try
            {
                using SqliteDataReader reader = command.ExecuteReader();
                while (reader.Read())
                {
                    if (!ReadRow(reader, out PrefEntry entry, out string? why))
                    {
                        found.Unreadable.Add(why!);
                        continue;
                    }
                    if (byKey.ContainsKey(entry.Key)) found.Duplicates++;
                    byKey[entry.Key] = entry;
                }
            }
            catch (SqliteException ex)
            {
                // Damaged pages part-way: the rows before them are kept.
                found.Stopped = ex.Message;
            }
        }
        found.Entries.AddRange(byKey.Values);
    }

    private static void CreateOwnerOnly(string path)
    {
        try
        {
            using var stream = new FileStream(path, OwnerOnly.Options(FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made meanwhile by someone else: SQLite opens that one.
        }
    }

    /// <summary>Whether this process may write the file (it exists and opens for writing).</summary>
    internal static bool CanWrite(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// A -shm file is only SQLite's index of the -wal, rebuilt from it on open. One left behind that this process
    /// cannot write (by an earlier run under another user, or while the save was read-only) would make every later
    /// write fail with "readonly database" even once prefs.db itself is writable again, so it is removed.
    /// </summary>
    private static void RemoveStaleSharedMemory(string path)
    {
        string shm = path + "-shm";
        if (!File.Exists(shm) || !File.Exists(path) || CanWrite(shm) || !CanWrite(path)) return;
        try
        {
            File.Delete(shm);
            Log.Warning($"Preferences file {path}: removed the leftover {shm}, which could not be written; SQLite builds it again.");
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            Log.Warning($"Preferences file {path}: the leftover {shm} cannot be written nor removed ({ex.Message}).");
        }
    }

    /// <summary>Writes every change in one transaction; with <paramref name="clearAll"/> every row is deleted first.</summary>
    public void Write(IReadOnlyList<PrefsChange> changes, bool clearAll)
    {
        using SqliteTransaction transaction = _connection.BeginTransaction();
        if (clearAll)
        {
            using SqliteCommand clear = _connection.CreateCommand();
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM prefs";
            clear.ExecuteNonQuery();
        }

        using SqliteCommand upsert = _connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText =
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES($key, $kind, $ivalue, $fvalue, $svalue) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, " +
            "fvalue = excluded.fvalue, svalue = excluded.svalue";
        SqliteParameter upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter kind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        SqliteParameter ivalue = upsert.Parameters.Add("$ivalue", SqliteType.Integer);
        SqliteParameter fvalue = upsert.Parameters.Add("$fvalue", SqliteType.Real);
        SqliteParameter svalue = upsert.Parameters.Add("$svalue", SqliteType.Text);

        using SqliteCommand delete = _connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        SqliteParameter deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (PrefsChange change in changes)
        {
            if (change.Entry is not { } entry)
            {
                if (clearAll) continue;
                deleteKey.Value = change.Key;
                delete.ExecuteNonQuery();
                continue;
            }

            upsertKey.Value = entry.Key;
            kind.Value = (int)entry.Kind;
            switch (entry.Kind)
            {
                case PrefKind.Int:
                    ivalue.Value = entry.IntValue;
                    fvalue.Value = DBNull.Value;
                    svalue.Value = DBNull.Value;
                    break;
                case PrefKind.Float:
                    ivalue.Value = BitConverter.SingleToInt32Bits(entry.FloatValue);
                    fvalue.Value = float.IsNaN(entry.FloatValue) ? DBNull.Value : (double)entry.FloatValue;
                    svalue.Value = DBNull.Value;
                    break;
                default:
                    ivalue.Value = DBNull.Value;
                    fvalue.Value = DBNull.Value;
                    svalue.Value = entry.StringValue;
                    break;
            }
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>Closes the file, first giving back the pages a huge value replaced in this session left free.</summary>
    public void Dispose()
    {
        try { GiveBackFreePages(_connection, FilePath); }
        catch (SqliteException ex) { Log.Warning($"Preferences file {FilePath}: its unused pages could not be given back ({ex.Message})."); }
        _connection.Dispose();
    }

    /// <summary>
    /// Reads the 16-byte SQLite magic before SQLite itself sees the file. SQLite would report a file that is not a
    /// database only on the first statement, and on closing it would delete the -wal and -shm files beside it,
    /// which are part of what is kept aside.
    /// </summary>
    private enum FileState { Missing, Empty, Database }

    private static FileState CheckHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        if (!File.Exists(path)) return FileState.Missing; // SQLite creates it
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // 0 bytes is an empty database to SQLite, and what a first run killed early leaves (its pages in -wal).
        if (stream.Length == 0) return FileState.Empty;
        // The smallest database is one page of 512 bytes; 100 bytes hold the whole header.
        if (stream.Length < 100)
            throw new PrefsDatabaseDamagedException($"it is {stream.Length} bytes long, too short for a SQLite database");
        Span<byte> header = stackalloc byte[16];
        stream.ReadExactly(header);
        if (!header.SequenceEqual(magic))
            throw new PrefsDatabaseDamagedException("it is not a SQLite database");
        return FileState.Database;
    }

    /// <summary>Checks that the file is ours (or empty). Returns true when it has no schema yet.</summary>
    private static bool Check(SqliteConnection connection)
    {
        // The first read of the header: a file that is not SQLite fails here with SQLITE_NOTADB.
        long applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);

        var objects = new List<string>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name FROM sqlite_schema ORDER BY name";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read()) objects.Add($"{reader.GetString(0)} {reader.GetString(1)}");
        }

        if (objects.Count == 0 && applicationId == 0) return true; // new, or an empty file: SQLite reads it as an empty database

        if (applicationId != 0 && applicationId != ApplicationId)
            throw new PrefsDatabaseDamagedException($"it belongs to another application (application_id {applicationId})");
        if (!objects.Contains("table prefs"))
            throw new PrefsDatabaseDamagedException(
                $"it has a foreign schema without a prefs table ({string.Join(", ", objects.Take(5))})");

        var columns = new List<(string Name, string Type, long Pk)>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info($table) ORDER BY cid";
            command.Parameters.AddWithValue("$table", "prefs");
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        bool schemaMatches = columns.Count == ExpectedColumns.Length
            && columns.Select((c, i) =>
                string.Equals(c.Name, ExpectedColumns[i].Name, StringComparison.OrdinalIgnoreCase)
                && string.Equals(c.Type, ExpectedColumns[i].Type, StringComparison.OrdinalIgnoreCase)
                && (c.Pk == 1) == (i == 0)).All(ok => ok);
        if (!schemaMatches)
            throw new PrefsDatabaseDamagedException(
                $"its prefs table has a wrong schema ({string.Join(", ", columns.Take(8).Select(c => Shorten($"{c.Name} {c.Type}")))}" +
                (columns.Count > 8 ? ", ...)" : ")"));

        // Damaged pages behind a sound header and schema. A preferences file is small, so this is cheap.
        var problems = new List<string>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read()) problems.Add(reader.IsDBNull(0) ? "?" : reader.GetString(0));
        }
        if (problems.Count != 1 || problems[0] != "ok")
            throw new PrefsDatabaseDamagedException(
                $"its integrity check failed ({string.Join("; ", problems.Take(3).Select(static p => p.ReplaceLineEndings(" ")))})");
        return false;
    }

    /// <summary>Free pages beyond this are given back to the disk when the file is opened.</summary>
    internal const long MaxIdleBytes = 1 << 20;

    /// <summary>
    /// SQLite keeps the pages a deleted or shortened value leaves for later use, so the file stays as large as its
    /// largest moment: one huge value, since replaced, would keep the save megabytes large for good. When most of the
    /// file is such free pages, it is rewritten compactly, on open and on close.
    /// </summary>
    private static void GiveBackFreePages(SqliteConnection connection, string path)
    {
        long pageSize = Convert.ToInt64(Scalar(connection, "PRAGMA page_size"), CultureInfo.InvariantCulture);
        long pages = Convert.ToInt64(Scalar(connection, "PRAGMA page_count"), CultureInfo.InvariantCulture);
        long free = Convert.ToInt64(Scalar(connection, "PRAGMA freelist_count"), CultureInfo.InvariantCulture);
        if (free * pageSize <= MaxIdleBytes || free * 2 < pages) return;
        Execute(connection, "VACUUM");
        // In WAL mode the compact copy lands in the -wal first: moved into the file at once, the -wal emptied.
        Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        Log.Info($"Preferences file {path}: gave {(free * pageSize) >> 10} KB of unused pages back to the disk.");
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT);" +
            $"PRAGMA application_id = {ApplicationId.ToString(CultureInfo.InvariantCulture)};" +
            $"PRAGMA user_version = {SchemaVersion.ToString(CultureInfo.InvariantCulture)};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>
    /// Every readable row. A row that cannot be read is left out; with <paramref name="unreadable"/> it is described
    /// there (key and why), without it the rows are named in one warning.
    /// </summary>
    private static List<PrefEntry> Load(SqliteConnection connection, string path, List<string>? unreadable)
    {
        var entries = new List<PrefEntry>();
        var skipped = unreadable ?? new List<string>();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (ReadRow(reader, out PrefEntry entry, out string? why)) entries.Add(entry);
            else skipped.Add(why!);
        }
        if (unreadable == null && skipped.Count > 0)
            Log.Warning($"Preferences file {path}: ignored {skipped.Count} unreadable row(s): {string.Join("; ", skipped.Take(10))}" +
                (skipped.Count > 10 ? "; ..." : "") + ". Each such key takes its default.");
        return entries;
    }

    /// <summary>
    /// One row, checked against the schema's meaning. SQLite keeps any value in any column, and its readers turn a
    /// text or blob into 0 when asked for a number, so the stored type of each value is looked at first.
    /// </summary>
    private static bool ReadRow(SqliteDataReader reader, out PrefEntry entry, out string? why)
    {
        entry = default;
        object keyValue = reader.GetValue(0);
        if (keyValue is not string key)
        {
            why = $"a row whose key is {Describe(keyValue)}";
            return false;
        }
        object kind = reader.GetValue(1), ivalue = reader.GetValue(2), fvalue = reader.GetValue(3), svalue = reader.GetValue(4);
        why = null;
        switch (kind)
        {
            case (long)PrefKind.Int:
                if (ivalue is long i and >= int.MinValue and <= int.MaxValue)
                {
                    entry = new PrefEntry(key, PrefKind.Int, (int)i, 0f, "");
                    return true;
                }
                why = $"'{Shorten(key)}' (an integer holding {Describe(ivalue)})";
                return false;
            case (long)PrefKind.Float:
                if (ivalue is long bits and >= int.MinValue and <= int.MaxValue)
                {
                    entry = new PrefEntry(key, PrefKind.Float, 0, BitConverter.Int32BitsToSingle((int)bits), "");
                    return true;
                }
                if (ivalue is DBNull && fvalue is double or long) // written by hand with a tool
                {
                    entry = new PrefEntry(key, PrefKind.Float, 0, (float)Convert.ToDouble(fvalue, CultureInfo.InvariantCulture), "");
                    return true;
                }
                why = $"'{Shorten(key)}' (a float holding {Describe(ivalue is DBNull ? fvalue : ivalue)})";
                return false;
            case (long)PrefKind.String:
                if (svalue is string text)
                {
                    entry = new PrefEntry(key, PrefKind.String, 0, 0f, text);
                    return true;
                }
                why = $"'{Shorten(key)}' (a text holding {Describe(svalue)})";
                return false;
            default:
                why = $"'{Shorten(key)}' (unknown kind {Describe(kind)})";
                return false;
        }
    }

    /// <summary>A key or name from the file, for a log line: a long one is cut short.</summary>
    private static string Shorten(string text) => text.Length > 60 ? text[..60] + "..." : text;

    private static string Describe(object value) => value switch
    {
        DBNull => "nothing",
        byte[] blob => $"a blob of {blob.Length} bytes",
        string text => $"the text '{(text.Length > 40 ? text[..40] + "..." : text)}'",
        double d => $"the real {d.ToString("R", CultureInfo.InvariantCulture)}",
        long l => $"the number {l.ToString(CultureInfo.InvariantCulture)}",
        _ => value.ToString() ?? "?",
    };

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
