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
    /// <summary>The moment the game's clock starts at (<c>--clock</c>); it then moves with the frames.</summary>
    public DateTimeOffset? Clock;
    public string? DataDir;
    /// <summary>The folder the game's data files (design tables, scene layout, ...) are read from, instead of the shipped one.</summary>
    public string? ResourcesDir;
    public string? Scene;
    public bool Autopilot;
    public string? ReportPath;
    /// <summary>The report also sums the frame's time by component type (<c>--profile</c>; costs a little per call).</summary>
    public bool Profile;
    public string? ScreenshotPath;
    public string? SeriesPath;
    public bool Strict;
    /// <summary>The window draws as fast as it can instead of 60 frames a second (measuring).</summary>
    public bool Uncapped;
    public bool Help;
    /// <summary>Print "Zephyrine VERSION" and stop (<c>--version</c>).</summary>
    public bool Version;
    /// <summary>The terminal shows every log line, not only warnings and errors (<c>--verbose</c>).</summary>
    public bool Verbose;
    /// <summary>An invite link the game was opened with (zephyrine://invite?...), passed through to attribution.</summary>
    public string? InviteLink;
    public (int Width, int Height)? Window;
    /// <summary>An ad format to put on screen once the restaurant is live (banner, interstitial, rewarded, mrec).</summary>
    public string? AdPreview;
    /// <summary>Record the session into this file (<c>--record</c>).</summary>
    public string? RecordPath;
    /// <summary>Play this recording back (<c>--replay</c>), up to frame <see cref="Until"/> when given.</summary>
    public string? ReplayPath;
    public int? Until;

    /// <summary>A sub-command ("prefs", "tables", "pacing", "render-icon", "problem-report") and its own arguments, when one was given.</summary>
    public string? Command;
    /// <summary>
    /// Filled only once Command is set, in the order typed, with --data-dir and its value taken
    /// out.
    /// </summary>
    public List<string> CommandArgs = new();

    public const string Usage = """
        Zephyrine - a little 3D restaurant that grows.

        usage: Zephyrine [options]
               Zephyrine [--data-dir DIR] prefs dump | prefs get KEY
               Zephyrine zephyrine://invite?... [options]
               Zephyrine [--resources DIR] tables export [BOOK.xlsx] | tables import BOOK.xlsx [--out DIR] | tables check
               Zephyrine pacing [--seeds N] [--seconds S] [--out DIR] [--jobs N]
               Zephyrine render-icon SIZE FILE   (the game's icon as a PNG of SIZE pixels; needs a display)
               Zephyrine [--data-dir DIR] problem-report   (problem-<UTC time>.zip in the data folder: logs, save,
                                                   last session, settings with secrets masked, system)

        options:
          --headless          no window and no sound; the same frame loop
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --fixed-dt S        every frame advances S seconds (deterministic)
          --seed N            seed of every random draw
          --clock TIME        the game's clock starts at TIME (ISO 8601, e.g. 2027-01-04T09:00:00Z)
                              and moves with the frames: with --fixed-dt a run repeats exactly
          --data-dir DIR      where the save database, logs and exports live
          --resources DIR     read the game's data (Tables/, Scenes/, AI/, ...) from DIR instead of
                              the Resources folder beside the binary
          --scene NAME        start directly in a scene (Launch, Restaurant)
          --autopilot         a bot plays through the player's input
          --report FILE       at exit, write a JSON summary of the run
          --profile           the report also gives the frame's time by component type
          --screenshot FILE   at exit, save the last frame as PNG (window only)
          --series FILE       write money, stage and customers per minute of game time as CSV
          --strict            exit with status 1 if any error was logged
          --uncapped          no frame rate cap: frames follow each other as fast as they can (measuring)
          --window WxH        the window's size in pixels (default 1280x720)
          --ad-preview F      show an ad once the restaurant is live: banner, interstitial, rewarded, mrec
          --record FILE       record the session (steps, input, answers, checksums) into FILE
          --replay FILE       play a recording back into a fresh data folder and check it; exit 3 when
                              it diverges (--until N stops at frame N and keeps the save)
          --verbose           the terminal shows every log line, not only warnings and errors
          --version           print the game's version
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
            if (i == 0 && Zephyrine.Game.Ads.LaunchAttribution.IsInviteLink(a))
            {
                line.InviteLink = a;
                continue;
            }
            if (line.Command != null)
            {
                if (a == "--data-dir") line.DataDir = Next();
                else if (a == "--resources") line.ResourcesDir = Next();
                else line.CommandArgs.Add(a);
                continue;
            }
            switch (a)
            {
                case "--headless": line.Headless = true; break;
                case "--frames": line.Frames = PositiveInt(a, Next()); break;
                case "--seconds": line.Seconds = PositiveDouble(a, Next()); break;
                case "--fixed-dt": line.FixedDt = FixedStep(Next()); break;
                case "--seed": line.Seed = Int(a, Next()); break;
                case "--clock": line.Clock = ClockStart(Next()); break;
                case "--data-dir": line.DataDir = Next(); break;
                case "--resources": line.ResourcesDir = Next(); break;
                case "--scene": line.Scene = Next(); break;
                case "--autopilot": line.Autopilot = true; break;
                case "--report": line.ReportPath = Next(); break;
                case "--profile": line.Profile = true; break;
                case "--screenshot": line.ScreenshotPath = Next(); break;
                case "--series": line.SeriesPath = Next(); break;
                case "--strict": line.Strict = true; break;
                case "--uncapped": line.Uncapped = true; break;
                case "--window": line.Window = WindowSize(a, Next()); break;
                case "--ad-preview": line.AdPreview = AdFormat(Next()); break;
                case "--verbose": line.Verbose = true; break;
                case "--record": line.RecordPath = Next(); break;
                case "--replay": line.ReplayPath = Next(); break;
                case "--until": line.Until = PositiveInt(a, Next()); break;
                case "--help" or "-h": line.Help = true; break;
                case "--version": line.Version = true; break;
                case "prefs" or "tables" or "pacing" or "render-icon" or "problem-report": line.Command = a; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        if (line.Until != null && line.ReplayPath == null) throw new ArgumentException("--until goes with --replay FILE");
        if (line.RecordPath != null && line.ReplayPath != null) throw new ArgumentException("--record and --replay do not go together");
        return line;
    }

    /// <summary>
    /// Accepts a leading sign; text that is not a number and values beyond the int range both
    /// throw.
    /// </summary>
    private static int Int(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{option} takes a whole number, not '{value}'");

    private static string AdFormat(string value) =>
        Zephyrine.Game.Diagnostics.AdPreview.IsFormat(value) ? value : throw new ArgumentException($"--ad-preview takes one of {string.Join(", ", Zephyrine.Game.Diagnostics.AdPreview.Formats)}, not '{value}'");

    private static (int, int) WindowSize(string option, string value)
    {
        // "1280x720" splits into two parts and gives (1280, 720); "1280x720x2" has three and is
        // refused. NumberStyles.None allows digits only, so signs and spaces fail too, as does
        // "800x100", whose height is under 180.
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

    /// <summary>
    /// Exponents are accepted, so "1e3" is 1000. NaN fails the comparison with 0, and infinity
    /// fails IsFinite.
    /// </summary>
    private static double PositiveDouble(string option, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v : throw new ArgumentException($"{option} takes a number above 0, not '{value}'");

    /// <summary>The forms <c>--clock</c> takes: a date, or a date and time, with an offset (Z, +01:00) or without (local time).</summary>
    private static readonly string[] ClockFormats =
    [
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
        "yyyy-MM-dd'T'HH:mmK",
        "yyyy-MM-dd",
    ];

    private static DateTimeOffset ClockStart(string value) =>
        DateTimeOffset.TryParseExact(value, ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var start)
            ? start
            : throw new ArgumentException($"--clock takes a date and time in ISO 8601 (2027-01-04T09:00:00Z, 2027-01-04T10:00:00+01:00 or 2027-01-04), not '{value}'");

    /// <summary>The shortest step <c>--fixed-dt</c> takes: below it a run of any length would never end.</summary>
    public const double MinimumFixedDt = 0.0001;

    private static float FixedStep(string value)
    {
        // Compared as a double, before narrowing: 0.0001 as a float is slightly below the double
        // limit, so checking after the cast would refuse the minimum itself.
        double v = PositiveDouble("--fixed-dt", value);
        return v >= MinimumFixedDt ? (float)v
            : throw new ArgumentException($"--fixed-dt {value} is too short: a step is at least {MinimumFixedDt.ToString(CultureInfo.InvariantCulture)} s");
    }

    /// <summary>
    /// The data folder, always an absolute path: the option, else <c>$ZEPHYRINE_DATA_DIR</c>, else the
    /// platform's own place: <c>$XDG_DATA_HOME/zephyrine</c> or <c>~/.local/share/zephyrine</c> on Linux,
    /// <c>%LOCALAPPDATA%\Zephyrine</c> on Windows, <c>~/Library/Application Support/Zephyrine</c> on macOS.
    /// Throws a <see cref="StartupException"/> when none is given and there is no user folder to put it in.
    /// </summary>
    public string ResolveDataDir() => ResolveDataDir(Environment.GetEnvironmentVariable,
        () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), DesktopOsInfo.Current);

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="accountHome">The account's home folder when <c>HOME</c> is unset (from the user database).</param>
    /// <param name="os">Whose rules the platform's own place follows.</param>
    public string ResolveDataDir(Func<string, string?> environment, Func<string?> accountHome, DesktopOs os = DesktopOs.Linux)
    {
        var dir = ResolveDataDirText(environment, accountHome, os);
        StartupException.CheckText("data folder", dir);
        return dir;
    }

    private string ResolveDataDirText(Func<string, string?> environment, Func<string?> accountHome, DesktopOs os)
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var env = environment("ZEPHYRINE_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        if (os == DesktopOs.Windows)
        {
            // Windows paths by Windows rules, whatever this process runs on.
            var local = environment("LOCALAPPDATA");
            if (!string.IsNullOrEmpty(local) && WindowsPath.IsFullyQualified(local)) return WindowsPath.Join(local, "Zephyrine");
            var profile = environment("USERPROFILE");
            if (!string.IsNullOrEmpty(profile) && WindowsPath.IsFullyQualified(profile)) return WindowsPath.Join(profile, @"AppData\Local\Zephyrine");
            throw new StartupException($"no user folder found for the save (LOCALAPPDATA is '{local}', USERPROFILE is '{profile}'): use --data-dir DIR or set ZEPHYRINE_DATA_DIR");
        }
        if (os == DesktopOs.Linux)
        {
            // The XDG rules: a relative XDG_DATA_HOME is ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "zephyrine");
        }
        var home = environment("HOME");
        string problem;
        if (string.IsNullOrEmpty(home))
        {
            home = accountHome();
            problem = "HOME is not set";
        }
        else problem = $"HOME is '{home}'";
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home) && Directory.Exists(home))
            return os == DesktopOs.MacOS ? Path.Combine(home, "Library", "Application Support", "Zephyrine") : Path.Combine(home, ".local", "share", "zephyrine");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) problem += ", a folder that does not exist";
        else if (!string.IsNullOrEmpty(home)) problem += ", not an absolute path";
        throw new StartupException($"no user folder found for the save ({problem}): use --data-dir DIR or set ZEPHYRINE_DATA_DIR");
    }
}

/// <summary>The desktop systems the game ships for; each keeps saves in its own place.</summary>
public enum DesktopOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>The system this process runs on.</summary>
public static class DesktopOsInfo
{
    public static DesktopOs Current => OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;
}

/// <summary>Windows paths read by Windows rules on any system (drive letters, back slashes, shares).</summary>
public static class WindowsPath
{
    /// <summary><c>C:\x</c>, <c>C:/x</c> and <c>\\server\share</c> are; <c>C:x</c>, <c>\x</c> and <c>x</c> are not.</summary>
    public static bool IsFullyQualified(string path) =>
        (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
        || (path.Length >= 3 && path[0] is '\\' or '/' && path[1] is '\\' or '/' && path[2] is not ('\\' or '/'));

    /// <summary>The folder and a name inside it, joined by one back slash.</summary>
    public static string Join(string folder, string name) => folder.TrimEnd('\\', '/') + "\\" + name.TrimStart('\\', '/');
}
