using Zephyrine.Engine;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// Where the analytics writer puts its lines. Called only from the writer's own thread, one call
/// at a time.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>Appends one line (UTF-8, newline included) to the named file.</summary>
    void Append(string fileName, ReadOnlySpan<byte> line);

    /// <summary>Hands everything appended so far to the operating system.</summary>
    void Flush();

    /// <summary>Flushes and closes every file; the sink is not used again.</summary>
    void Close();
}

/// <summary>
/// Line-per-event files in one folder. A file that would grow past <see cref="MaxFileBytes"/> is
/// renamed to the same name with ".1" (replacing the older one) and started afresh, so each back
/// end keeps at most its current file and one old one.
/// </summary>
public sealed class AnalyticsFileSink : IAnalyticsSink
{
    public const long DefaultMaxFileBytes = 1024 * 1024;
    public const string OldFileSuffix = ".1";

    private readonly Dictionary<string, FileStream> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private bool _mended;

    public AnalyticsFileSink(string folder, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (maxFileBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxFileBytes));
        Folder = folder;
        MaxFileBytes = maxFileBytes;
    }

    public string Folder { get; }
    public long MaxFileBytes { get; }

    public void Append(string fileName, ReadOnlySpan<byte> line)
    {
        try
        {
            var stream = Open(fileName);
            if (stream.Length > 0 && stream.Length + line.Length > MaxFileBytes) stream = Rotate(fileName, stream);
            stream.Write(line);
            _failing.Remove(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once per run of failures, so a full disk does not flood the log.
            if (_failing.Add(fileName)) Log.Error($"Analytics file '{fileName}' could not be written: {e.Message}");
            CloseFile(fileName);
        }
    }

    public void Flush()
    {
        foreach (var (name, stream) in _files)
        {
            try { stream.Flush(); }
            catch (IOException e) { Log.Error($"Analytics file '{name}' could not be flushed: {e.Message}"); }
        }
    }

    public void Close()
    {
        Flush();
        foreach (var stream in _files.Values)
        {
            try { stream.Dispose(); }
            catch (IOException) { }
        }
        _files.Clear();
    }

    private FileStream Open(string fileName)
    {
        if (_files.TryGetValue(fileName, out var stream)) return stream;
        if (fileName.Length == 0 || Path.GetFileName(fileName) != fileName || fileName == "." || fileName == "..")
            throw new ArgumentException($"analytics files are plain names inside the analytics folder: '{fileName}'");
        // Owner-only like everything in the data folder; files an earlier version left open to others are mended.
        OwnerOnly.CreateFolder(Folder);
        if (!_mended)
        {
            OwnerOnly.MendFolder(Folder);
            _mended = true;
        }
        stream = new FileStream(Path.Combine(Folder, fileName), OwnerOnly.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        _files[fileName] = stream;
        return stream;
    }

    private FileStream Rotate(string fileName, FileStream stream)
    {
        stream.Dispose();
        _files.Remove(fileName);
        var path = Path.Combine(Folder, fileName);
        File.Move(path, path + OldFileSuffix, overwrite: true);
        return Open(fileName);
    }

    private void CloseFile(string fileName)
    {
        if (!_files.Remove(fileName, out var stream)) return;
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
