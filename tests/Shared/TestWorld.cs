using Zephyrine.Engine;

namespace Zephyrine.Testing;

/// <summary>
/// A fresh runtime for one test: its own data folder, a clock the test owns, and a log that
/// fails the test on any error it did not say it expects.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly List<string> _expectedErrors = new();
    private readonly bool _ownsFolder;

    public TestWorld(bool inMemoryPrefs = false, string? dataPath = null, string? resourcesPath = null)
    {
        Runtime.Reset();
        _ownsFolder = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "zephyrine-test-" + Guid.NewGuid().ToString("N"));
        Log.MessageLogged += OnLog;
        Runtime = Runtime.Start(new RuntimeOptions { DataPath = DataPath, InMemoryPrefs = inMemoryPrefs });
        if (resourcesPath != null) Resources.RootPath = resourcesPath;
        // Tests read English whatever the machine's locale; a test of the language sets its own.
        Application.SystemLocaleOverride = DesktopLocale;
        Rand.Lock(1);
    }

    public string DataPath { get; }

    /// <summary>Whether the runtime behaves as if it drew frames (poses, looks and labels that follow the world run).</summary>
    public bool Draws
    {
        get => Runtime.Platform.Draws;
        set => ((HeadlessPlatform)Runtime.Platform).Draws = value;
    }

    /// <summary>The desktop locale the world's runtime sees (kept across <see cref="Restart"/>).</summary>
    public string DesktopLocale
    {
        get => _desktopLocale;
        set
        {
            _desktopLocale = value;
            Application.SystemLocaleOverride = value;
        }
    }

    private string _desktopLocale = "en_US.UTF-8";
    public Runtime Runtime { get; private set; }
    public List<LogEntry> Logs { get; } = new();

    public IEnumerable<LogEntry> Errors => Logs.Where(l => l.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Logs.Where(l => l.Level == LogLevel.Warning);

    /// <summary>Says that an error containing this text is part of the test.</summary>
    public void ExpectError(string contains) => _expectedErrors.Add(contains);

    public int CountLogs(string contains) => Logs.Count(l => l.Message.Contains(contains, StringComparison.Ordinal));

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>Ends the runtime and starts a new one on the same data folder, as a restart of the game would.</summary>
    public void Restart()
    {
        Log.MessageLogged -= OnLog;
        var resources = Resources.RootPath;
        Runtime.Reset();
        Log.MessageLogged += OnLog;
        Runtime = Runtime.Start(new RuntimeOptions { DataPath = DataPath });
        Resources.RootPath = resources;
        Application.SystemLocaleOverride = DesktopLocale;
        Rand.Lock(1);
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.MessageLogged -= OnLog;
        if (_ownsFolder)
        {
            try { Directory.Delete(DataPath, recursive: true); }
            catch (IOException) { }
        }
        var unexpected = Errors.Where(e => !_expectedErrors.Any(x => e.Message.Contains(x, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException("Unexpected errors were logged:\n" + string.Join("\n", unexpected.Select(e => e.Message)));
    }

    private void OnLog(LogEntry entry)
    {
        lock (Logs) Logs.Add(entry);
    }
}
