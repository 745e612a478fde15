using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zephyrine.Engine.Storage;

/// <summary>The file is not a preferences database we can trust (garbage, not SQLite, foreign schema, damaged pages).</summary>
internal sealed class PrefsDatabaseDamagedException(string reason, Exception? inner = null) : Exception(reason, inner);

/// <summary>One key to write: <see cref="Entry"/> is null for a deleted key.</summary>
internal readonly record struct PrefsChange(string Key, PrefEntry? Entry);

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
        CheckHeader(path);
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

            if (fresh) CreateSchema(connection);
            entries = Load(connection, path);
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

    public void Dispose() => _connection.Dispose();

    /// <summary>
    /// Reads the 16-byte SQLite magic before SQLite itself sees the file. SQLite would report a file that is not a
    /// database only on the first statement, and on closing it would delete the -wal and -shm files beside it,
    /// which are part of what is kept aside.
    /// </summary>
    private static void CheckHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        if (!File.Exists(path)) return; // SQLite creates it
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // 0 bytes is an empty database to SQLite, and what a first run killed early leaves (its pages in -wal).
        if (stream.Length == 0) return;
        // The smallest database is one page of 512 bytes; 100 bytes hold the whole header.
        if (stream.Length < 100)
            throw new PrefsDatabaseDamagedException($"it is {stream.Length} bytes long, too short for a SQLite database");
        Span<byte> header = stackalloc byte[16];
        stream.ReadExactly(header);
        if (!header.SequenceEqual(magic))
            throw new PrefsDatabaseDamagedException("it is not a SQLite database");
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
                $"its prefs table has a wrong schema ({string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"))})");

        // Damaged pages behind a sound header and schema. A preferences file is small, so this is cheap.
        var problems = new List<string>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read()) problems.Add(reader.IsDBNull(0) ? "?" : reader.GetString(0));
        }
        if (problems.Count != 1 || problems[0] != "ok")
            throw new PrefsDatabaseDamagedException($"its integrity check failed ({string.Join("; ", problems.Take(3))})");
        return false;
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

    private static List<PrefEntry> Load(SqliteConnection connection, string path)
    {
        var entries = new List<PrefEntry>();
        int skipped = 0;
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            PrefEntry? entry = ReadRow(reader);
            if (entry is { } e) entries.Add(e);
            else skipped++;
        }
        if (skipped > 0)
            Log.Warning($"Preferences file {path}: ignored {skipped} unreadable row(s).");
        return entries;
    }

    private static PrefEntry? ReadRow(SqliteDataReader reader)
    {
        if (reader.IsDBNull(0) || reader.IsDBNull(1)) return null;
        string key = reader.GetString(0);
        long kind = reader.GetInt64(1);
        switch (kind)
        {
            case (long)PrefKind.Int:
                if (reader.IsDBNull(2)) return null;
                long i = reader.GetInt64(2);
                if (i is < int.MinValue or > int.MaxValue) return null;
                return new PrefEntry(key, PrefKind.Int, (int)i, 0f, "");
            case (long)PrefKind.Float:
                float f;
                if (!reader.IsDBNull(2))
                {
                    long bits = reader.GetInt64(2);
                    if (bits is < int.MinValue or > int.MaxValue) return null;
                    f = BitConverter.Int32BitsToSingle((int)bits);
                }
                else if (!reader.IsDBNull(3)) f = (float)reader.GetDouble(3); // written by hand with a tool
                else return null;
                return new PrefEntry(key, PrefKind.Float, 0, f, "");
            case (long)PrefKind.String:
                if (reader.IsDBNull(4)) return null;
                return new PrefEntry(key, PrefKind.String, 0, 0f, reader.GetString(4));
            default:
                return null;
        }
    }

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
