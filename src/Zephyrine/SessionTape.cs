using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Autopilot;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics.Replay;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Shell.Reports;

namespace Zephyrine;

/// <summary>
/// The session's recording or replay around the frame loop: <c>--record FILE</c>, the session
/// recorded by default into the data folder's <c>sessions/</c> (the last three kept), or
/// <c>--replay FILE [--until N]</c>.
/// </summary>
internal sealed class SessionTape : IDisposable
{
    public const string SessionsFolder = ProblemReport.SessionsFolder;
    public const int SessionsKept = 3;
    public const long SessionCapBytes = 16L << 20;
    private const string AutopilotFact = "autopilot", AutoStartFact = "auto start", AdBackendFact = "ad backend";

    private readonly CommandLine _line;
    private readonly RecordingHeader? _replayHeader;
    private readonly Stream? _replayFrames;
    private SessionRecorder? _recorder;
    private SessionPlayer? _player;

    private SessionTape(CommandLine line, RecordingHeader? header, Stream? frames)
    {
        _line = line;
        _replayHeader = header;
        _replayFrames = frames;
    }

    public bool Replaying => _replayHeader != null;

    /// <summary>The data folder of a replay: --data-dir when given (it must be empty), else a new one under the temporary folder.</summary>
    public static string ReplayFolder(CommandLine line)
    {
        if (line.DataDir == null)
            return Path.Combine(Path.GetTempPath(), "zephyrine-replay-" + Clock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
        var dir = Path.GetFullPath(line.DataDir);
        if (Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
            throw new StartupException($"--replay plays into a fresh data folder, and {dir} is not empty");
        return dir;
    }

    /// <summary>Before the runtime starts: opens the recording to replay and readies its data folder.</summary>
    public static SessionTape Open(CommandLine line, string dataDir)
    {
        if (line.ReplayPath == null) return new SessionTape(line, null, null);
        RecordingHeader header;
        Stream frames;
        try { (header, frames) = RecordingHeader.Open(line.ReplayPath); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot replay {line.ReplayPath}: {e.Message}");
        }
        SessionFacts.PrepareFolder(header, dataDir);
        return new SessionTape(line, header, frames);
    }

    /// <summary>After the boot, before the first frame: starts the recorder or the player.</summary>
    public void Started(Runtime runtime, string dataDir)
    {
        if (_replayHeader is { } header)
        {
            foreach (var note in SessionFacts.Differences(header)) Console.Error.WriteLine($"zephyrine: {note}; replaying anyway");
            SessionFacts.Apply(header, runtime);
            if (header.Fact(AutopilotFact) == "true" && !_line.Autopilot) AutopilotBot.Install();
            FirstSceneUI.AutoStart = header.Fact(AutoStartFact) == "true";
            if (header.Fact(AdBackendFact) is { Length: > 0 } ads) IADDelegate.DefaultBackend = ads;
            _player = new SessionPlayer(runtime, header, _replayFrames!, new GameStateProbe());
            foreach (var w in _player.Warnings) Console.Error.WriteLine($"zephyrine: {w}");
            Log.Info($"Replaying {_line.ReplayPath} into {dataDir}");
            return;
        }
        string? path = _line.RecordPath;
        long cap = long.MaxValue;
        if (path == null)
        {
            if (_line.Headless || !DeploymentSettings.IsOn("recordSessions")) return;
            path = NextSessionPath(dataDir);
            cap = SessionCapBytes;
        }
        var h = SessionFacts.Capture(runtime);
        h.SetFact(AutopilotFact, _line.Autopilot ? "true" : "false");
        h.SetFact(AutoStartFact, FirstSceneUI.AutoStart ? "true" : "false");
        h.SetFact(AdBackendFact, IADDelegate.DefaultBackend);
        try { _recorder = new SessionRecorder(runtime, path, h, new GameStateProbe(), cap); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_line.RecordPath != null) throw StartupException.CannotWrite("recording", Path.GetFullPath(path), e);
            Log.Warning($"The session is not recorded: {path} cannot be written ({e.Message})");
        }
    }

    /// <summary>Where the default recording goes; older ones beyond the last few are removed.</summary>
    public static string NextSessionPath(string dataDir)
    {
        var dir = Path.Combine(dataDir, SessionsFolder);
        Directory.CreateDirectory(dir);
        var old = Directory.GetFiles(dir, "session-*.zrec").Order(StringComparer.Ordinal).ToList();
        for (int i = 0; i < old.Count - (SessionsKept - 1); i++)
        {
            try { File.Delete(old[i]); }
            catch (IOException e) { Log.Warning($"An old session recording could not be removed: {e.Message}"); }
        }
        return Path.Combine(dir, "session-" + Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".zrec");
    }

    /// <summary>The last session recorded into the data folder, or null.</summary>
    public static string? LastSession(string dataDir) => ProblemReport.LastSession(dataDir);

    /// <summary>The loop stops: the recording has ended, diverged, or reached --until.</summary>
    public bool Done => _player != null && (_player.Finished || _player.Divergence != null || (_line.Until is int until && Time.FrameCount >= until));

    /// <summary>After the runtime ended: says how the replay went; its exit status (0, or 3 when it diverged).</summary>
    public int Finish(string dataDir)
    {
        _recorder?.Dispose();
        if (_recorder != null && _line.RecordPath != null)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {_recorder.Frames} frames into {_recorder.Path}: {_recorder.Bytes} bytes, {_recorder.Cost.TotalMilliseconds / Math.Max(1, _recorder.Frames) * 1000:0.0} µs a frame"));
        if (_player == null) return 0;
        if (_player.Divergence is { } diverged)
        {
            Console.Out.WriteLine(diverged);
            return 3;
        }
        if (_line.Until is int until && !_player.Finished)
        {
            Console.Out.WriteLine($"replay stopped at frame {until}; the save is kept in {dataDir} (open it with --data-dir {dataDir})");
            return 0;
        }
        Console.Out.WriteLine($"replay matches: {_player.Frames} frames, {_player.Checks} checksums");
        return 0;
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _recorder = null;
        _player?.Dispose();
        _player = null;
        _replayFrames?.Dispose();
    }
}
