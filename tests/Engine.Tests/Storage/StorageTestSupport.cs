using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine.Tests.Storage;

/// <summary>
/// Tests that count log lines. <see cref="Log"/> is static and <c>Runtime.Reset()</c> drops every listener through
/// <c>Log.Reset()</c>, so these run alone, never beside another test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCountingCollection
{
    public const string Name = "Storage tests that count log lines";
}

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on Dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.GetFullPath(System.IO.Path.Combine(
            System.IO.Path.GetTempPath(), "zephyrine-prefs-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string PrefsFile => System.IO.Path.Combine(Path, PrefsStore.FileName);

    public string[] CorruptFiles() =>
        Directory.Exists(Path)
            ? Directory.GetFiles(Path, PrefsStore.FileName + ".corrupt-*").Select(f => System.IO.Path.GetFileName(f)!).OrderBy(n => n, StringComparer.Ordinal).ToArray()
            : [];

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
            else if (File.Exists(Path)) File.Delete(Path);
        }
        catch (IOException) { /* best effort: a temp folder */ }
    }
}

/// <summary>
/// Collects the log lines that mention a needle (a test's own folder), so tests running in
/// parallel, which all log to the same static <see cref="Log"/>, do not see each other's lines.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string _needle;
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogCapture(string needle)
    {
        _needle = needle;
        Log.MessageLogged += OnMessage;
    }

    public IReadOnlyList<LogEntry> Entries => [.. _entries];

    public IReadOnlyList<string> Errors => [.. _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public IReadOnlyList<string> Warnings => [.. _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogEntry entry)
    {
        if (entry.Message.Contains(_needle, StringComparison.Ordinal)) _entries.Enqueue(entry);
    }
}

/// <summary>Reads prefs.db with a connection of its own, the way another tool would.</summary>
internal static class RawPrefs
{
    public static SqliteConnection Connect(string file, SqliteOpenMode mode = SqliteOpenMode.ReadOnly)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = mode,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>Every row as key -> (kind, ivalue, fvalue, svalue); an empty map when the file is missing.</summary>
    public static Dictionary<string, (long Kind, long? I, double? F, string? S)> Rows(string file)
    {
        var rows = new Dictionary<string, (long, long?, double?, string?)>(StringComparer.Ordinal);
        if (!File.Exists(file)) return rows;
        using SqliteConnection connection = Connect(file);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows[reader.GetString(0)] = (
                reader.GetInt64(1),
                reader.IsDBNull(2) ? null : reader.GetInt64(2),
                reader.IsDBNull(3) ? null : reader.GetDouble(3),
                reader.IsDBNull(4) ? null : reader.GetString(4));
        }
        return rows;
    }

    /// <summary>Polls until <paramref name="condition"/> holds for the rows on disk, or the timeout passes.</summary>
    public static bool WaitFor(string file, Func<Dictionary<string, (long Kind, long? I, double? F, string? S)>, bool> condition, TimeSpan timeout)
    {
        DateTime until = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                if (condition(Rows(file))) return true;
            }
            catch (SqliteException)
            {
                // The table may not be there yet, or the writer holds a lock: ask again.
            }
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(25);
        }
    }
}
