using System.Globalization;

namespace Zephyrine.Engine.Storage;

public enum PrefKind { Int = 1, Float = 2, String = 3 }

/// <summary>A preferences file that cannot be trusted (not SQLite, a foreign schema, damaged pages).</summary>
public sealed class PrefsFileDamagedException(string path, string reason, Exception? inner = null)
    : Exception($"the preferences file {path} is damaged ({reason})", inner)
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
}

/// <summary>One preference: only the value field of its <see cref="Kind"/> is meaningful.</summary>
public readonly record struct PrefEntry(string Key, PrefKind Kind, int IntValue, float FloatValue, string StringValue);

/// <summary>
/// The per-install preferences: a map from text keys to 32-bit integers, 32-bit floats or texts, kept in
/// <c>prefs.db</c> (SQLite, WAL mode) in the data folder.
/// </summary>
/// <remarks>
/// Reads are served from memory. A write lands in memory at once and a background writer puts every pending change
/// on disk in one transaction about <c>writeBehindDelay</c> after the first of them, so the frame never waits on
/// disk; <see cref="Flush"/> does it at once. A killed process loses at most the changes of that last delay.
/// A damaged file is moved aside as <c>prefs.db.corrupt-&lt;UTC time&gt;</c>, logged once, and a fresh store starts.
/// A file that can be read but not written is loaded as it is and left untouched: the store keeps changes in memory
/// only (<see cref="IsReadOnly"/>) and says so once in the log. <see cref="ReadFile"/> reads a store for tools
/// without changing anything on disk.
/// Thread-safe: one lock guards the map and the dirty set and is held only to copy them, never while on disk.
/// </remarks>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";

    private static readonly TimeSpan DefaultWriteBehindDelay = TimeSpan.FromSeconds(0.5);

    // Guards _map, _dirty, _changeCounter, _clearAllChange, _stopping; the writer thread waits on it.
    private readonly object _gate = new();
    // Serialises disk work (Flush from the game and from the writer thread); guards _database, _rewriteAll, _failing.
    private readonly object _writeGate = new();

    private readonly Dictionary<string, PrefEntry> _map = new(StringComparer.Ordinal);
    // Key -> number of its latest change. A key leaves the set only when that very change has reached disk.
    private readonly Dictionary<string, long> _dirty = new(64, StringComparer.Ordinal);
    private long _changeCounter;
    private long _clearAllChange; // number of the pending DeleteAll, 0 for none
    private bool _stopping;

    private readonly string? _path;
    private readonly string? _folder;
    private readonly TimeSpan _writeBehindDelay;
    private readonly Thread? _writer;
    private readonly ManualResetEventSlim? _stopSignal;
    private PrefsDatabase? _database;
    private bool _rewriteAll; // the connection is new since the last good write: rewrite every key
    private bool _failing;    // the last write failed and was logged
    private readonly bool _readOnly; // loaded from a file this process may not write: nothing is ever written
    private int _disposed;

    private PrefsStore(string? path, PrefsDatabase? database, IEnumerable<PrefEntry> entries, TimeSpan writeBehindDelay, bool readOnly = false)
    {
        _readOnly = readOnly;
        _path = path;
        _folder = path == null ? null : Path.GetDirectoryName(path);
        _database = database;
        _writeBehindDelay = writeBehindDelay;
        foreach (PrefEntry entry in entries) _map[entry.Key] = entry;
        if (path != null && !readOnly)
        {
            _stopSignal = new ManualResetEventSlim(false);
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Prefs writer" };
            _writer.Start();
        }
    }

    /// <summary>
    /// Opens <c>prefs.db</c> in <paramref name="dataFolder"/>, creating the folder and the file if missing.
    /// A damaged file is kept aside and a fresh store started; if the file cannot be used at all (no rights,
    /// read-only disk), an error is logged and the store works in memory only, with a null <see cref="FilePath"/>.
    /// </summary>
    public static PrefsStore Open(string dataFolder, TimeSpan? writeBehindDelay = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        TimeSpan delay = writeBehindDelay ?? DefaultWriteBehindDelay;
        if (delay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(writeBehindDelay), "The delay cannot be negative.");

        string path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        try
        {
            OwnerOnly.CreateFolder(Path.GetDirectoryName(path)!);
            MendModes(path);
            if (File.Exists(path) && !PrefsDatabase.CanWrite(path)) return OpenReadOnly(path, delay);
            PrefsDatabase database = OpenOrRecover(path, out List<PrefEntry> entries, salvage: true);
            return new PrefsStore(path, database, entries, delay);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Could not open the preferences file {path} ({ex.GetType().Name}: {ex.Message}); " +
                "preferences are kept in memory only and will not be saved this run.");
            return new PrefsStore(null, null, [], delay);
        }
    }

    /// <summary>
    /// A save that can be read but not written (a read-only file or disk): the progress in it is loaded and shown,
    /// and the file is never touched; changes live in memory for this run. Said once in the log.
    /// </summary>
    private static PrefsStore OpenReadOnly(string path, TimeSpan delay)
    {
        var unreadable = new List<string>();
        List<PrefEntry> entries = PrefsDatabase.ReadAll(path, unreadable);
        if (unreadable.Count > 0)
            Log.Warning($"Preferences file {path}: ignored {unreadable.Count} unreadable row(s): {string.Join("; ", unreadable.Take(10))}.");
        Log.Warning($"The preferences file {path} is read-only: loaded {entries.Count} key(s) from it; saving is off for this run " +
            "and the file is left as it is.");
        return new PrefsStore(path, null, entries, delay, readOnly: true);
    }

    /// <summary>
    /// Reads <c>prefs.db</c> in <paramref name="dataFolder"/> for a tool, changing nothing on disk: never creates,
    /// never moves aside, works while the game has the file open. Throws <see cref="FileNotFoundException"/> for a
    /// missing file and <see cref="PrefsFileDamagedException"/> for one that cannot be trusted; unreadable rows are
    /// left out and described in <paramref name="unreadable"/>.
    /// </summary>
    public static IReadOnlyList<PrefEntry> ReadFile(string dataFolder, List<string> unreadable)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(unreadable);
        string path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        List<PrefEntry> entries;
        try
        {
            entries = PrefsDatabase.ReadAll(path, unreadable);
        }
        catch (PrefsDatabaseDamagedException damaged)
        {
            throw new PrefsFileDamagedException(path, damaged.Message, damaged);
        }
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>
    /// Writes a consistent copy of <c>prefs.db</c> in <paramref name="dataFolder"/> to <paramref name="destination"/>
    /// (a new file), through SQLite (<c>VACUUM INTO</c>), so changes still in the write-ahead log are in it and a
    /// write in progress is not half in it. Changes nothing; works while the game has the file open.
    /// </summary>
    public static void CopyFile(string dataFolder, string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(destination);
        PrefsDatabase.CopyTo(Path.GetFullPath(Path.Combine(dataFolder, FileName)), Path.GetFullPath(destination));
    }

    /// <summary>True when the store was loaded from a file it may not write: changes stay in memory.</summary>
    public bool IsReadOnly => _readOnly;

    /// <summary>A store with no file at all, for tests and tools.</summary>
    public static PrefsStore InMemory() => new(null, null, [], TimeSpan.Zero);

    /// <summary>Full path of <c>prefs.db</c>, or null for a store without a file.</summary>
    public string? FilePath => _path;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _map.ContainsKey(key);
    }

    public PrefKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _map.TryGetValue(key, out PrefEntry entry) ? entry.Kind : null;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _map.TryGetValue(key, out PrefEntry entry) && entry.Kind == PrefKind.Int ? entry.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _map.TryGetValue(key, out PrefEntry entry) && entry.Kind == PrefKind.Float ? entry.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _map.TryGetValue(key, out PrefEntry entry) && entry.Kind == PrefKind.String ? entry.StringValue : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(new PrefEntry(key, PrefKind.Int, value, 0f, ""));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(new PrefEntry(key, PrefKind.Float, 0, value, ""));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(new PrefEntry(key, PrefKind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_map.Remove(key)) MarkDirty(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_path == null || _readOnly)
            {
                _map.Clear();
                return;
            }
            bool wasClean = !HasPendingLocked();
            long change = ++_changeCounter;
            foreach (string key in _map.Keys) _dirty[key] = change;
            _map.Clear();
            // Also wipes rows that memory does not know of, so the file ends exactly as empty as the map.
            _clearAllChange = change;
            if (wasClean) Monitor.Pulse(_gate);
        }
    }

    /// <summary>Every key, sorted ordinal by key.</summary>
    public IReadOnlyList<PrefEntry> Snapshot()
    {
        PrefEntry[] entries;
        lock (_gate) entries = [.. _map.Values];
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>Keys changed or deleted in memory whose change is not on disk yet (always 0 without a file).</summary>
    public int PendingWrites
    {
        get { lock (_gate) return _dirty.Count; }
    }

    /// <summary>
    /// Writes every pending change, deletes included, in one transaction, now. Does not throw on a disk failure:
    /// that is logged once and the changes stay pending for the next flush.
    /// </summary>
    public void Flush()
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        FlushCore();
    }

    /// <summary>Flushes, stops the background writer and closes the file. Harmless when called again.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (_writer != null)
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            _stopSignal!.Set();
            _writer.Join();
            _stopSignal.Dispose();
        }
        FlushCore();
        lock (_writeGate)
        {
            _database?.Dispose();
            _database = null;
        }
    }

    private void Set(PrefEntry entry)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            // A game may set the same value every frame: that must not turn into a write every half second.
            if (_map.TryGetValue(entry.Key, out PrefEntry old) && SameValue(old, entry)) return;
            _map[entry.Key] = entry;
            MarkDirty(entry.Key);
        }
    }

    private static bool SameValue(PrefEntry a, PrefEntry b) => a.Kind == b.Kind && a.Kind switch
    {
        PrefKind.Int => a.IntValue == b.IntValue,
        // Bit for bit: 0f and -0f differ, and NaN is the same NaN only with the same payload.
        PrefKind.Float => BitConverter.SingleToInt32Bits(a.FloatValue) == BitConverter.SingleToInt32Bits(b.FloatValue),
        _ => string.Equals(a.StringValue, b.StringValue, StringComparison.Ordinal),
    };

    // Called under _gate.
    private void MarkDirty(string key)
    {
        if (_path == null || _readOnly) return;
        bool wasClean = !HasPendingLocked();
        _dirty[key] = ++_changeCounter;
        if (wasClean) Monitor.Pulse(_gate);
    }

    // Called under _gate.
    private bool HasPendingLocked() => _dirty.Count > 0 || _clearAllChange != 0;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed != 0, this);

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_stopping && !HasPendingLocked()) Monitor.Wait(_gate);
                if (_stopping) return;
            }
            // Let the changes of this window gather into one transaction; Dispose cuts the wait short
            // and does the last flush itself.
            if (_stopSignal!.Wait(_writeBehindDelay)) return;
            FlushCore();
        }
    }

    private void FlushCore()
    {
        if (_path == null || _readOnly) return;
        lock (_writeGate)
        {
            lock (_gate)
                if (!HasPendingLocked() && !_rewriteAll) return;

            bool recreated = false;
            List<PrefsChange> changes;
            var written = new List<(string Key, long Change)>();
            long clearAllChange;
            bool clearAll;
            try
            {
                if (_database != null && !File.Exists(_path))
                {
                    // Removed while open: on Linux SQLite would go on writing into the unlinked file, unseen.
                    _database.Dispose();
                    _database = null;
                    recreated = true;
                }
                if (_database == null)
                {
                    OwnerOnly.CreateFolder(_folder!);
                    // What the file holds is not read: memory is the truth, and it is written whole below.
                    _database = OpenOrRecover(_path, out _, salvage: false);
                    _rewriteAll = true;
                }

                lock (_gate)
                {
                    clearAllChange = _clearAllChange;
                    clearAll = _rewriteAll || clearAllChange != 0;
                    changes = new List<PrefsChange>(_rewriteAll ? _map.Count + _dirty.Count : _dirty.Count);
                    foreach ((string key, long change) in _dirty)
                    {
                        written.Add((key, change));
                        if (!_rewriteAll)
                            changes.Add(new PrefsChange(key, _map.TryGetValue(key, out PrefEntry e) ? e : null));
                    }
                    if (_rewriteAll)
                        foreach (PrefEntry entry in _map.Values) changes.Add(new PrefsChange(entry.Key, entry));
                }

                _database.Write(changes, clearAll);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                if (!_failing)
                {
                    _failing = true;
                    Log.Error($"Could not save the preferences to {_path} ({ex.GetType().Name}: {ex.Message}); " +
                        "they stay in memory and will be written on the next flush.");
                }
                // Start again from a new connection next time, and rewrite everything through it.
                _database?.Dispose();
                _database = null;
                return;
            }

            lock (_gate)
            {
                foreach ((string key, long change) in written)
                    if (_dirty.TryGetValue(key, out long latest) && latest == change)
                        _dirty.Remove(key);
                if (_clearAllChange == clearAllChange) _clearAllChange = 0;
            }
            _rewriteAll = false;
            if (recreated)
                Log.Warning($"The preferences file {_path} was removed while in use; wrote it again with the current preferences.");
            if (_failing)
            {
                _failing = false;
                Log.Info($"The preferences are saved to {_path} again.");
            }
        }
    }

    /// <summary>
    /// Opens the file. A damaged one is moved aside whole and replaced by a fresh database; with
    /// <paramref name="salvage"/> every row that can still be read from it is copied into the fresh one first (the last
    /// of rows with the same key). Logged once, saying what was kept.
    /// </summary>
    private static PrefsDatabase OpenOrRecover(string path, out List<PrefEntry> entries, bool salvage)
    {
        try
        {
            return PrefsDatabase.Open(path, out entries);
        }
        catch (PrefsDatabaseDamagedException damaged)
        {
            string keptAs = MoveAside(path);
            if (!salvage)
            {
                Log.Error($"The preferences file {path} is damaged ({damaged.Message}); kept it aside as {keptAs} " +
                    "and wrote the preferences in memory to a fresh one.");
                return PrefsDatabase.Open(path, out entries);
            }
            PrefsSalvage found = PrefsDatabase.Salvage(keptAs);
            PrefsDatabase database = PrefsDatabase.Open(path, out entries);
            if (found.Entries.Count > 0)
            {
                try
                {
                    database.Write([.. found.Entries.Select(static e => new PrefsChange(e.Key, e))], clearAll: true);
                }
                catch
                {
                    database.Dispose();
                    throw;
                }
                entries = found.Entries;
            }
            Log.Error($"The preferences file {path} is damaged ({damaged.Message}); kept it aside as {keptAs} and {Kept(found)}");
            return database;
        }
    }

    private const int KeysNamed = 10;

    /// <summary>The end of the damage line: what was copied into the fresh store, and what could not be.</summary>
    private static string Kept(PrefsSalvage found)
    {
        var text = new System.Text.StringBuilder();
        if (found.Entries.Count == 0)
        {
            text.Append("started a fresh store with no keys: nothing in it could be read");
            if (found.Stopped != null) text.Append(" (").Append(Shorten(found.Stopped, 200)).Append(')');
            return text.Append('.').ToString();
        }
        List<string> keys = [.. found.Entries.Select(static e => e.Key).Order(StringComparer.Ordinal)];
        text.Append(CultureInfo.InvariantCulture, $"copied the {keys.Count} key(s) it could read into a fresh store: ")
            .Append(string.Join(", ", keys.Take(KeysNamed).Select(static k => Shorten(k, 60))));
        if (keys.Count > KeysNamed) text.Append(CultureInfo.InvariantCulture, $" and {keys.Count - KeysNamed} more");
        if (found.Duplicates > 0)
            text.Append(CultureInfo.InvariantCulture, $"; {found.Duplicates} earlier row(s) of a repeated key gave way to the last");
        if (found.Unreadable.Count > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"; {found.Unreadable.Count} row(s) could not be read: ")
                .Append(string.Join("; ", found.Unreadable.Take(KeysNamed).Select(static u => Shorten(u, 100))));
            if (found.Unreadable.Count > KeysNamed) text.Append("; ...");
        }
        if (found.Stopped != null) text.Append("; the rest of its table could not be read (").Append(Shorten(found.Stopped, 200)).Append(')');
        return text.Append('.').ToString();
    }

    private static string Shorten(string text, int max) => text.Length <= max ? text : text[..max] + "...";

    /// <summary>Makes the file, its side files and the copies kept aside owner-only, saying so once when any was not.</summary>
    private static void MendModes(string path)
    {
        string name = Path.GetFileName(path);
        int mended = OwnerOnly.MendFolder(Path.GetDirectoryName(path)!, file => file.StartsWith(name, StringComparison.Ordinal));
        if (mended > 0)
            Log.Info($"Preferences in {Path.GetDirectoryName(path)}: made {mended} file(s) and folder(s) readable by their owner only.");

        // Scratch copies a salvage killed part-way left behind: the copy kept aside is still there.
        try
        {
            foreach (string scratch in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, name + ".corrupt-*" + PrefsDatabase.ScratchSuffix + "*"))
                File.Delete(scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }

    /// <summary>Moves the database and its side files to <c>prefs.db.corrupt-yyyyMMddTHHmmssZ</c>; returns that path.</summary>
    private static string MoveAside(string path)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; Taken(target); n++) target = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";

        File.Move(path, target);
        // Side files go too: a stale -wal or -journal left beside a fresh database would be replayed into it.
        foreach (string suffix in PrefsDatabase.SideFileSuffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;

        static bool Taken(string candidate) =>
            File.Exists(candidate) || PrefsDatabase.SideFileSuffixes.Any(s => File.Exists(candidate + s));
    }
}
