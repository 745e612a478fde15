using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;
using Zephyrine.Engine.Tests.Storage;

namespace Zephyrine.Engine.Tests.Desktop;

/// <summary>
/// Opens the real window on a private Xvfb display and checks what the 3D pass drew, pixel by pixel
/// (tests/Engine.RenderProbe): every shape kind, lit and unlit, opaque and see-through, and runs of an earlier kind
/// after the others. Without Xvfb the check does not run, and says so in the test output.
/// </summary>
public sealed class WindowPixelsTests(ITestOutputHelper output)
{
    private const string ProbeAssembly = "Zephyrine.Engine.RenderProbe.dll";
    private static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan DisplayLimit = TimeSpan.FromSeconds(10);

    [Fact]
    public void EveryShapeKindReachesTheWindowInItsColour()
    {
        string? xvfb = XvfbDisplay.FindOnPath("Xvfb");
        if (xvfb == null)
        {
            output.WriteLine("Xvfb is not on PATH: the window pixel check did not run");
            return;
        }
        string probe = ChildProbe.Find("Engine.RenderProbe", ProbeAssembly, "ZEPHYRINE_RENDERPROBE");
        var clock = Stopwatch.StartNew();
        using var folder = new TempFolder();
        using var display = XvfbDisplay.Start(xvfb, DisplayLimit);
        output.WriteLine($"Xvfb on {display.Name} after {clock.Elapsed.TotalSeconds:F1} s");

        string shot = Path.Combine(folder.Path, "shapes.png");
        var (exitCode, stdout, stderr) = RunProbe(probe, display.Name, shot);
        output.WriteLine($"Xvfb and the probe took {clock.Elapsed.TotalSeconds:F1} s");
        if (exitCode != 0 && File.Exists(shot))
        {
            // Kept past the temporary folder, to look at.
            string kept = Path.Combine(Path.GetTempPath(), $"zephyrine-window-pixels-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png");
            File.Copy(shot, kept, overwrite: true);
            stdout += $"the screenshot is kept in {kept}\n";
        }
        Assert.True(exitCode == 0,
            $"the window drew the shapes wrong (exit {exitCode}):\n{stdout}\nstderr:\n{stderr}");
        output.WriteLine(stdout);
    }

    private static (int ExitCode, string Stdout, string Stderr) RunProbe(string probe, string display, string screenshot)
    {
        var start = new ProcessStartInfo(ChildProbe.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(screenshot);
        // The child's own display; this process's environment is left as it is.
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        try
        {
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(ProbeLimit))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                lock (stdout) lock (stderr)
                    Assert.Fail($"the probe did not finish in {ProbeLimit.TotalSeconds} s:\n{stdout}\nstderr:\n{stderr}");
            }
            process.WaitForExit(); // drains what it printed
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        lock (stdout) lock (stderr) return (process.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
