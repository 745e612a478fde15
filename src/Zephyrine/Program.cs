using System.Diagnostics;
using System.Globalization;
using Zephyrine;
using Zephyrine.Engine;
using Zephyrine.Engine.Desktop;
using Zephyrine.Game;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Autopilot;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Launch;
using Zephyrine.Pacing;

CommandLine line;
try { line = CommandLine.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine($"zephyrine: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (line.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (line.Version)
{
    Console.WriteLine($"Zephyrine {Application.Version}");
    return 0;
}

// StartupException already carries a message meant for the player, so it is printed as it stands;
// other file errors are shortened by StartupException.Reason. Any other exception passes through
// unhandled.
try
{
    return Play.Run(line);
}
catch (StartupException e)
{
    Console.Error.WriteLine($"zephyrine: {e.Message}");
    return 1;
}
catch (Exception e) when (StartupException.IsFileError(e))
{
    // A file error nobody foresaw: still one line, not a stack trace.
    Console.Error.WriteLine($"zephyrine: {StartupException.Reason(e)}");
    return 1;
}

internal static class Play
{
    public static int Run(CommandLine line)
    {
        var dataDir = line.ReplayPath != null ? SessionTape.ReplayFolder(line) : line.ResolveDataDir();
        // The sub-commands only read (prefs, problem-report) or work on the repository's tables: no lock, so they run beside a game.
        if (line.Command == "prefs") return PrefsCommand.Run(dataDir, line.CommandArgs, Console.Out, Console.Error);
        if (line.Command == "tables") return TablesCommand.Run(line.CommandArgs, Console.Out, Console.Error, line.ResourcesDir);
        if (line.Command == "pacing") return PacingCommand.Run(line.CommandArgs, Console.Out, Console.Error);
        if (line.Command == "render-icon") return IconCommand.Run(line.CommandArgs, Console.Out, Console.Error);
        if (line.Command == ProblemReportCommand.Name) return ProblemReportCommand.Run(dataDir, line.CommandArgs, Console.Out, Console.Error);

        if (!line.Headless && Display.Problem(Environment.GetEnvironmentVariable, Display.CanOpenX) is string noDisplay)
            throw new StartupException(noDisplay);
        if (line.ResourcesDir != null) Resources.RootPath = ResourcesFolder(line.ResourcesDir);
        if (line.ReportPath != null) OutputFile.CheckWritable("report", line.ReportPath);
        if (line.ScreenshotPath != null && !line.Headless) OutputFile.CheckWritable("screenshot", line.ScreenshotPath);
        if (line.SeriesPath != null) OutputFile.CheckWritable("series", line.SeriesPath);
        // The same check as "tables check": tables that leave nothing to play stop the game here, in one line.
        if (TablesTool.StartRefusal(Resources.RootPath) is string refusal) throw new StartupException(refusal);

        using var tape = SessionTape.Open(line, dataDir);
        using var folderLock = DataFolderLock.Acquire(dataDir);
        using var logs = new LogSinks { ConsoleLevel = line.Verbose ? LogLevel.Debug : LogLevel.Warning };
        logs.OpenFile(dataDir);
        logs.Attach();
        using var signals = new QuitSignals();

        if (line.Headless && line.ScreenshotPath != null)
            Log.Warning($"--screenshot needs the window: no screenshot is taken in a headless run ('{line.ScreenshotPath}' not written)");
        if (line.FixedDt is float step && step > Time.MaximumDeltaTime)
            Log.Warning($"--fixed-dt {step} is longer than the longest frame the game runs: each frame advances {Time.MaximumDeltaTime} s");

        // The desktop's wish for less motion is asked meanwhile; a headless run plays the same everywhere.
        var lessMotion = line.Headless ? null : DesktopMotion.Ask();
        // Frames go straight to the window unless one is to be saved.
        IPlatform platform = line.Headless ? new HeadlessPlatform() : new RaylibPlatform(drawThroughTexture: line.ScreenshotPath != null);
        Runtime runtime;
        try
        {
            var window = line.Window ?? (1280, 720);
            runtime = Runtime.Start(new RuntimeOptions
            {
                DataPath = dataDir,
                Platform = platform,
                PlatformOptions = new PlatformOptions { Width = window.Item1, Height = window.Item2, IconPath = IconCommand.WindowIconPath },
                // --window sizes this run only: the placement stored last time stays for the next.
                RememberWindow = line.Window == null && !line.Headless,
            });
        }
        catch (Exception e) when (StartupException.IsFileError(e))
        {
            throw StartupException.CannotWrite("data folder", dataDir, e, "use --data-dir DIR");
        }
        catch (Exception e)
        {
            throw new StartupException($"could not start: {e.Message}");
        }
        signals.OnRequested = runtime.RequestQuit;
        if (lessMotion != null && DesktopMotion.Await(lessMotion) == true) Application.DesktopPrefersReducedMotion = true;
        // A scene that cannot be built would leave an empty room running: the game ends instead, in one line.
        string? sceneFailure = null;
        Scenes.BuildFailed += (name, e) =>
        {
            sceneFailure ??= $"the {name} scene could not be built ({e.GetType().Name}: {e.Message}); game.log in the data folder has the details";
            runtime.RequestQuit();
        };
        if (line.Clock is DateTimeOffset clockStart)
        {
            Clock.StartAt(clockStart);
            Log.Info($"The game's clock starts at {clockStart:O} and moves with the frames");
        }

        RunReport.Summary summary;
        int errors;
        try
        {
            if (!Boot(line, runtime)) return 2;
            tape.Started(runtime, dataDir);
            var report = line.ReportPath != null ? new RunReport() : null;
            if (report != null && line.Profile) RunReport.ProfileComponents();
            using var series = line.SeriesPath != null ? new RunSeries(line.SeriesPath) : null;
            Loop(line, runtime, report, series, logs, tape);
            summary = (report ?? new RunReport()).Build();
            if (line.ScreenshotPath != null && !line.Headless && !platform.SaveScreenshot(line.ScreenshotPath))
                Log.Error($"Screenshot not written to '{line.ScreenshotPath}'");
        }
        finally
        {
            // Whatever happened above, the quit notices go out and the save reaches the disk.
            runtime.Dispose();
        }
        int tapeStatus = tape.Finish(dataDir);
        if (sceneFailure != null) throw new StartupException(sceneFailure);
        errors = Log.ErrorCount;
        if (signals.Requested) Log.Info("Stopped by a signal; progress saved");
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {summary.Frames}, game {summary.GameSeconds:0.0} s, stage {summary.Stage}, money {summary.Money}, errors {errors}"));
        if (line.ReportPath != null)
        {
            try { RunReport.Write(summary, line.ReportPath); }
            catch (Exception e) when (StartupException.IsFileError(e))
            {
                // The save is already on disk: only the report is lost.
                throw StartupException.CannotWrite("report", Path.GetFullPath(line.ReportPath), e);
            }
        }
        if (tapeStatus != 0) return tapeStatus;
        return line.Strict && errors > 0 ? 1 : 0;
    }

    /// <summary>The folder <c>--resources</c> names, checked: it exists and holds the tables.</summary>
    private static string ResourcesFolder(string dir)
    {
        StartupException.CheckText("resources folder", dir);
        var full = Path.GetFullPath(dir);
        if (!Directory.Exists(full)) throw new StartupException($"no resources folder {full}");
        if (!Directory.Exists(Path.Combine(full, "Tables")))
            throw new StartupException($"no resources in {full}: --resources takes a folder like the Resources folder beside the game, with Tables/ in it");
        return full;
    }

    private static bool Boot(CommandLine line, Runtime runtime)
    {
        if (line.Seed is int seed) Rand.Lock(seed);
        // Strips to keep clear, to try the layout with a notch: "top,bottom" or "left,top,right,bottom" pixels.
        var insets = Environment.GetEnvironmentVariable("ZEPHYRINE_SAFE_AREA_INSETS");
        if (ScreenInsets.TryParse(insets, out var safeInsets)) Screen.SafeAreaInsets = safeInsets;
        else if (!string.IsNullOrEmpty(insets)) Log.Error($"ZEPHYRINE_SAFE_AREA_INSETS '{insets}' is not \"top,bottom\" or \"left,top,right,bottom\" pixels; no insets used");
        Log.Info($"Zephyrine {Application.Version} on the {runtime.Platform.Name} backend, data in {runtime.DataPath}");
        GameBoot.Register();
        FirstSceneUI.AutoStart = line.Headless || line.Autopilot;
        LaunchAttribution.InviteLink = line.InviteLink;
        SDKManager.AutoInit = true;
        if (line.Autopilot) AutopilotBot.Install();
        else if (line.Headless)
        {
            IADDelegate.DefaultBackend = "none";
            Log.Info("Headless run without the bot: nobody can watch or close an ad, so none is shown (set adBackend to change this)");
        }
        if (line.AdPreview != null) AdPreview.Install(line.AdPreview);
        var firstScene = line.Scene ?? GameBoot.FirstScene;
        if (!Scenes.IsRegistered(firstScene))
        {
            Console.Error.WriteLine($"zephyrine: no scene named '{firstScene}'");
            return false;
        }
        Scenes.LoadScene(firstScene);
        return true;
    }

    private static void Loop(CommandLine line, Runtime runtime, RunReport? report, RunSeries? series, LogSinks logs, SessionTape tape)
    {
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer();
        double last = 0;
        while (!runtime.QuitRequested)
        {
            if (line.Frames is int frames && Time.FrameCount >= frames) break;
            if (line.Seconds is double seconds && Time.TimeAsDouble >= seconds - 1e-9) break;
            if (tape.Done) break;
            // The game sets its frame rate as it boots; measuring runs lift it every frame.
            if (line.Uncapped) Application.TargetFrameRate = 0;
            float dt;
            if (line.FixedDt is float fixedDt) dt = fixedDt;
            else if (tape.Replaying) dt = 0f; // the recording gives each frame's step
            else
            {
                // A headless run without a fixed step keeps to the target frame rate on the wall clock.
                if (line.Headless) pacer.Wait(Application.TargetFrameRate);
                double now = clock.Elapsed.TotalSeconds;
                dt = (float)(now - last);
                last = now;
            }
            runtime.Step(dt);
            report?.Sample(runtime.LastFrame);
            series?.Sample();
            logs.Tick();
        }
    }
}
