using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;

namespace Zephyrine;

/// <summary>
/// Writes the engine log to the console and to <c>logs/game.log</c> in the data folder. A line that keeps coming
/// back is shown a few times, then counted and summarised ("… repeated N more times") once per interval and at
/// exit, so one fault repeated every frame cannot flood the log; the file is capped in size, the full one kept as
/// game.prev.log. The terminal shows warnings and errors only (<see cref="ConsoleLevel"/>; <c>--verbose</c> shows
/// every line); the file always gets them all. Every line after the first of a message is indented, so only the
/// log itself ever starts a line with a time stamp or a level.
/// </summary>
public sealed partial class LogSinks : IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.prev.log";
    private const int MaxTrackedLines = 256;

    private readonly object _gate = new();
    private readonly Func<TimeSpan> _clock;
    private readonly Dictionary<(LogLevel, string), Repeat> _repeats = new();
    private TimeSpan _nextSummary;
    private StreamWriter? _file;
    private string? _dir;
    private readonly TextWriter _out;
    private readonly TextWriter _error;

    private sealed class Repeat
    {
        public int Seen;
        public int Unshown;
        public bool SeenThisInterval;
    }

    /// <param name="clock">Real time, for the summary interval (tests give their own).</param>
    public LogSinks(Func<TimeSpan>? clock = null, TextWriter? output = null, TextWriter? error = null)
    {
        var watch = Stopwatch.StartNew();
        _clock = clock ?? (() => watch.Elapsed);
        _out = output ?? Console.Out;
        _error = error ?? Console.Error;
        _nextSummary = _clock() + RepeatSummaryInterval;
    }

    /// <summary>The lowest level the terminal shows; the file gets every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>How many times the same line is written before it is only counted.</summary>
    public int RepeatsShown { get; init; } = 3;

    /// <summary>How often the count of lines held back is written.</summary>
    public TimeSpan RepeatSummaryInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>Size at which game.log is moved to game.prev.log and started again.</summary>
    public long MaxFileBytes { get; init; } = 4L << 20;

    public void Attach() => Log.MessageLogged += OnMessage;

    /// <summary>Starts the log file, keeping the previous run's as game.prev.log; a clear error when it cannot.</summary>
    public void OpenFile(string dataDir)
    {
        var dir = Path.Combine(dataDir, "logs");
        try
        {
            OwnerOnly.CreateFolder(dir);
            OwnerOnly.MendFolder(dir);
            var path = Path.Combine(dir, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(dir, PreviousFileName), overwrite: true);
            lock (_gate)
            {
                _file = NewFile(path);
                _dir = dir;
            }
        }
        catch (Exception e) when (StartupException.IsFileError(e))
        {
            throw StartupException.CannotWrite("log folder", dir, e, "use --data-dir DIR");
        }
    }

    private void OnMessage(LogEntry entry)
    {
        var text = ColorTag().Replace(entry.Message, "");
        lock (_gate)
        {
            var now = _clock();
            if (now >= _nextSummary) Summarise(now, entry.Frame);
            if (!_repeats.TryGetValue((entry.Level, text), out var repeat))
            {
                if (_repeats.Count >= MaxTrackedLines) Summarise(now, entry.Frame, forget: true);
                _repeats[(entry.Level, text)] = repeat = new Repeat();
            }
            repeat.Seen++;
            repeat.SeenThisInterval = true;
            if (repeat.Seen > RepeatsShown)
            {
                repeat.Unshown++;
                return;
            }
            Write(entry.Level, text, entry.Frame);
        }
    }

    /// <summary>Writes the summaries that are due; cheap when none is (called once a frame).</summary>
    public void Tick()
    {
        if (_clock() < _nextSummary) return;
        lock (_gate) Summarise(_clock(), Time.FrameCount);
    }

    /// <summary>Writes "… repeated N more times" for each line held back, and forgets lines that stopped coming.</summary>
    private void Summarise(TimeSpan now, int frame, bool forget = false)
    {
        List<(LogLevel, string)>? gone = null;
        foreach (var ((level, text), repeat) in _repeats)
        {
            if (repeat.Unshown > 0)
                Write(level, $"… repeated {repeat.Unshown.ToString(CultureInfo.InvariantCulture)} more times: {FirstLine(text)}", frame);
            repeat.Unshown = 0;
            if (forget || !repeat.SeenThisInterval) (gone ??= new()).Add((level, text));
            repeat.SeenThisInterval = false;
        }
        if (gone != null) foreach (var key in gone) _repeats.Remove(key);
        _nextSummary = now + RepeatSummaryInterval;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    private void Write(LogLevel level, string text, int frame)
    {
        var line = $"[{level.ToString().ToLowerInvariant()}] {IndentFollowingLines(text)}";
        if (_file != null)
        {
            try
            {
                _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Clock.LocalNow:HH:mm:ss.fff} f{frame} {line}"));
                if (_file.BaseStream.Position >= MaxFileBytes) Rotate();
            }
            catch (Exception e) when (StartupException.IsFileError(e))
            {
                _file.Dispose();
                _file = null;
                _error.WriteLine($"[warning] the log file stopped: {StartupException.Reason(e)}");
            }
        }
        if (level < ConsoleLevel) return;
        if (level >= LogLevel.Warning) _error.WriteLine(line);
        else _out.WriteLine(line);
    }

    /// <summary>Starts every line after the first with white space (a stack trace's lines already do).</summary>
    internal static string IndentFollowingLines(string text)
    {
        int at = text.IndexOf('\n');
        if (at < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        int start = 0;
        while (at >= 0)
        {
            sb.Append(text, start, at + 1 - start);
            start = at + 1;
            if (start < text.Length && text[start] is not (' ' or '\t' or '\n')) sb.Append("  ");
            at = text.IndexOf('\n', start);
        }
        sb.Append(text, start, text.Length - start);
        return sb.ToString();
    }

    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        var path = Path.Combine(_dir!, FileName);
        File.Move(path, Path.Combine(_dir!, PreviousFileName), overwrite: true);
        _file = NewFile(path);
        _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Clock.LocalNow:HH:mm:ss.fff} [info] the log reached {MaxFileBytes >> 10} KB; what came before is in {PreviousFileName}"));
    }

    /// <summary>A new, empty log file, owner-only like everything in the data folder.</summary>
    private static StreamWriter NewFile(string path) =>
        new(new FileStream(path, OwnerOnly.Options(FileMode.Create, FileAccess.Write, FileShare.Read))) { AutoFlush = true };

    [GeneratedRegex("</?color(=[^>]*)?>")]
    private static partial Regex ColorTag();

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        lock (_gate)
        {
            Summarise(_clock(), Time.FrameCount);
            _file?.Dispose();
            _file = null;
        }
    }
}
