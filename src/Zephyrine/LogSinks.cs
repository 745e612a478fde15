using System.Text.RegularExpressions;
using Zephyrine.Engine;

namespace Zephyrine;

/// <summary>Writes the engine log to the console and to <c>logs/game.log</c> in the data folder.</summary>
public sealed partial class LogSinks : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public void Attach() => Log.MessageLogged += OnMessage;

    /// <summary>Starts the log file, keeping the previous run's as game.prev.log.</summary>
    public void OpenFile(string dataDir)
    {
        try
        {
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "game.log");
            if (File.Exists(path)) File.Move(path, Path.Combine(dir, "game.prev.log"), overwrite: true);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"[warning] log file not opened: {e.Message}");
        }
    }

    private void OnMessage(LogEntry entry)
    {
        var text = ColorTag().Replace(entry.Message, "");
        var line = $"[{entry.Level.ToString().ToLowerInvariant()}] {text}";
        lock (_gate)
        {
            _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} f{entry.Frame} {line}");
            if (entry.Level < ConsoleLevel) return;
            if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
    }

    [GeneratedRegex("</?color(=[^>]*)?>")]
    private static partial Regex ColorTag();

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
