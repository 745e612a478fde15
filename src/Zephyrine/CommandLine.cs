using System.Globalization;

namespace Zephyrine;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public int? Frames;
    public double? Seconds;
    public float? FixedDt;
    public int? Seed;
    public string? DataDir;
    public string? Scene;
    public bool Autopilot;
    public string? ReportPath;
    public string? ScreenshotPath;
    public bool Strict;
    public bool Help;
    public (int Width, int Height)? Window;

    /// <summary>A sub-command ("prefs", "tables") and its own arguments, when one was given.</summary>
    public string? Command;
    public List<string> CommandArgs = new();

    public const string Usage = """
        Zephyrine - a little 3D restaurant that grows.

        usage: Zephyrine [options]
               Zephyrine [--data-dir DIR] prefs dump | prefs get KEY
               Zephyrine tables export [BOOK.xlsx] | tables import BOOK.xlsx [--out DIR]

        options:
          --headless          no window and no sound; the same frame loop
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --fixed-dt S        every frame advances S seconds (deterministic)
          --seed N            seed of every random draw
          --data-dir DIR      where the save database, logs and exports live
          --scene NAME        start directly in a scene (Launch, Restaurant)
          --autopilot         a bot plays through the player's input
          --report FILE       at exit, write a JSON summary of the run
          --screenshot FILE   at exit, save the last frame as PNG (window only)
          --strict            exit with status 1 if any error was logged
          --window WxH        the window's size in pixels (default 1280x720)
          --help              show this text
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            if (line.Command != null)
            {
                if (a == "--data-dir") line.DataDir = Next();
                else line.CommandArgs.Add(a);
                continue;
            }
            switch (a)
            {
                case "--headless": line.Headless = true; break;
                case "--frames": line.Frames = PositiveInt(a, Next()); break;
                case "--seconds": line.Seconds = PositiveDouble(a, Next()); break;
                case "--fixed-dt": line.FixedDt = (float)PositiveDouble(a, Next()); break;
                case "--seed": line.Seed = Int(a, Next()); break;
                case "--data-dir": line.DataDir = Next(); break;
                case "--scene": line.Scene = Next(); break;
                case "--autopilot": line.Autopilot = true; break;
                case "--report": line.ReportPath = Next(); break;
                case "--screenshot": line.ScreenshotPath = Next(); break;
                case "--strict": line.Strict = true; break;
                case "--window": line.Window = WindowSize(a, Next()); break;
                case "--help" or "-h": line.Help = true; break;
                case "prefs" or "tables": line.Command = a; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return line;
    }

    private static int Int(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{option} takes a whole number, not '{value}'");

    private static (int, int) WindowSize(string option, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
            return (w, h);
        throw new ArgumentException($"{option} takes WIDTHxHEIGHT in pixels (at least 320x180), not '{value}'");
    }

    private static int PositiveInt(string option, string value)
    {
        int v = Int(option, value);
        return v > 0 ? v : throw new ArgumentException($"{option} must be above 0");
    }

    private static double PositiveDouble(string option, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v : throw new ArgumentException($"{option} takes a number above 0, not '{value}'");

    /// <summary>The data folder: the option, else the user's data folder.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var env = Environment.GetEnvironmentVariable("ZEPHYRINE_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "zephyrine");
    }
}
