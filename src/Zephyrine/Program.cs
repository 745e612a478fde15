using System.Diagnostics;
using Zephyrine;
using Zephyrine.Engine;
using Zephyrine.Engine.Desktop;
using Zephyrine.Game;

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

var dataDir = line.ResolveDataDir();
if (line.Command == "prefs") return PrefsCommand.Run(dataDir, line.CommandArgs, Console.Out, Console.Error);
if (line.Command == "tables") return TablesCommand.Run(line.CommandArgs, Console.Out, Console.Error);
if (line.Headless && line.ScreenshotPath != null)
    Console.Error.WriteLine("zephyrine: --screenshot needs the window; no screenshot is taken in a headless run");

using var logs = new LogSinks();
logs.Attach();
logs.OpenFile(dataDir);

IPlatform platform = line.Headless ? new HeadlessPlatform() : new RaylibPlatform();
Runtime runtime;
try
{
    var window = line.Window ?? (1280, 720);
    runtime = Runtime.Start(new RuntimeOptions { DataPath = dataDir, Platform = platform, PlatformOptions = new PlatformOptions { Width = window.Item1, Height = window.Item2 } });
}
catch (Exception e)
{
    Console.Error.WriteLine($"zephyrine: could not start: {e.Message}");
    return 1;
}
if (line.Seed is int seed) Rand.Lock(seed);
// Strips to keep clear, to try the layout with a notch: "top,bottom" or "left,top,right,bottom" pixels.
var insets = Environment.GetEnvironmentVariable("ZEPHYRINE_SAFE_AREA_INSETS");
if (ScreenInsets.TryParse(insets, out var safeInsets)) Screen.SafeAreaInsets = safeInsets;
else if (!string.IsNullOrEmpty(insets)) Log.Error($"ZEPHYRINE_SAFE_AREA_INSETS '{insets}' is not \"top,bottom\" or \"left,top,right,bottom\" pixels; no insets used");
Log.Info($"Zephyrine {Application.Version} on the {platform.Name} backend, data in {dataDir}");

GameBoot.Register();
FirstSceneUI.AutoStart = line.Headless || line.Autopilot;
if (line.Autopilot) Autopilot.Install();
var firstScene = line.Scene ?? GameBoot.FirstScene;
if (!Scenes.IsRegistered(firstScene))
{
    Console.Error.WriteLine($"zephyrine: no scene named '{firstScene}'");
    runtime.Dispose();
    return 2;
}
Scenes.LoadScene(firstScene);

var report = new RunReport();
var clock = Stopwatch.StartNew();
var pacer = new FramePacer();
double last = 0;
while (!runtime.QuitRequested)
{
    if (line.Frames is int frames && Time.FrameCount >= frames) break;
    if (line.Seconds is double seconds && Time.TimeAsDouble >= seconds - 1e-9) break;
    float dt;
    if (line.FixedDt is float fixedDt) dt = fixedDt;
    else
    {
        // A headless run without a fixed step keeps to the target frame rate on the wall clock.
        if (line.Headless) pacer.Wait(Application.TargetFrameRate);
        double now = clock.Elapsed.TotalSeconds;
        dt = (float)(now - last);
        last = now;
    }
    runtime.Step(dt);
    report.Sample(runtime.LastFrame);
}

if (line.ScreenshotPath != null && !line.Headless) platform.SaveScreenshot(line.ScreenshotPath);
var summary = report.Build();
if (line.ReportPath != null)
{
    try { report.Write(line.ReportPath); }
    catch (IOException e) { Log.Error($"Report not written to '{line.ReportPath}': {e.Message}"); }
}
int errors = Log.ErrorCount;
runtime.Dispose();
Console.Out.WriteLine($"frames {summary.Frames}, game {summary.GameSeconds:0.0} s, stage {summary.Stage}, money {summary.Money}, errors {errors}");
return line.Strict && Log.ErrorCount > 0 ? 1 : 0;

